namespace Inkblade.Engine.Content;

/// <summary>Designer data that cannot be used: names the file, the JSON path inside it and what was expected.</summary>
public class ContentException : Exception
{
    public ContentException(string file, string jsonPath, string problem)
        : base($"{file}: {jsonPath}: {problem}")
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    public string File { get; }
    public string JsonPath { get; }
    public string Problem { get; }
}
