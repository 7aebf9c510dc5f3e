namespace GameEngine;

/// <summary>A document that cannot be read: names the file, the line and column (1-based) and the problem.</summary>
public sealed class DocumentException : Exception
{
    public DocumentException(string file, int line, int column, string problem, Exception? inner = null)
        : base($"{file}:{line}:{column}: {problem}", inner)
    {
        File = file;
        Line = line;
        Column = column;
        Problem = problem;
    }

    public string File { get; }

    public int Line { get; }

    public int Column { get; }

    public string Problem { get; }
}
