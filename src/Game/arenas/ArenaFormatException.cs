namespace Cellblast.Game;

/// <summary>
/// A mistake in an arena file, reported as "File:Line: what is wrong". <see cref="Line"/> is 0 when the
/// mistake belongs to the file as a whole (a missing header line, say).
/// </summary>
public sealed class ArenaFormatException : Exception
{
    public ArenaFormatException(string file, int line, string problem, Exception? inner = null)
        : base(line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}", inner)
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    /// <summary>The file's name as given to the parser (e.g. "Lvl1.arena").</summary>
    public string File { get; }

    public int Line { get; }

    /// <summary>The message without the file and line.</summary>
    public string Problem { get; }
}
