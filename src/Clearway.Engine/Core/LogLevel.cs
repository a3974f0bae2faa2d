namespace Clearway.Engine.Core;

/// <summary>How much a log line matters: an information, or an error someone should look at.</summary>
public enum LogLevel { Info, Error }
