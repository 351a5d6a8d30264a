namespace SketchIsles.Model;

/// <summary>Authored content that cannot be used; the message reads "file:line: problem".</summary>
public class ContentException : Exception
{
    public string File { get; }
    public int Line { get; }
    public string Problem { get; }

    public ContentException(string file, int line, string problem, Exception? inner = null)
        : base($"{file}:{line}: {problem}", inner)
    {
        File = file;
        Line = line;
        Problem = problem;
    }
}

/// <summary>A stage table that failed to read. <see cref="ContentException.Line"/> is 1-based.</summary>
public class StageTableException : ContentException
{
    public StageTableException(string file, int line, string problem) : base(file, line, problem) { }
}
