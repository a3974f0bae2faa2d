using Clearway.Engine;

/// <summary>
/// One row of <see cref="KeyTable"/>: on <see cref="Screen"/>, any of <see cref="Keys"/> or of <see cref="Pad"/> does
/// <see cref="Action"/>, which the player reads as <see cref="What"/>. A key with <see cref="KeyChord.With"/> needs
/// that key held too. <see cref="Listed"/> false keeps a row out of the key list and the help page while nothing
/// on the screen answers it yet.
/// </summary>
public sealed record KeyRow(KeyScreen Screen, KeyAction Action, KeyChord[] Keys, PadButton[] Pad, string What, bool Listed = true);
