namespace Clearway.Engine.Raylib;

/// <summary>
/// A pair of face files to try and where they came from (for the log). <see cref="Problem"/> says what is wrong
/// with the source: without <see cref="Regular"/> there is nothing to try, with it the source serves in part.
/// A source with one face only serves both.
/// </summary>
internal sealed record FontCandidate(string Origin, string? Regular, string? Bold, string? Problem)
{
    public static FontCandidate Failed(string origin, string problem) => new(origin, null, null, problem);
}
