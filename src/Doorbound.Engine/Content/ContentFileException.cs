namespace Doorbound.Engine.Content;

/// <summary>A file of a format some part of the engine owns that cannot be used: the file, the JSON path and what is wrong there.</summary>
public abstract class ContentFileException : Exception
{
    /// <summary>An error at one place of one file, with the message the owning format prints.</summary>
    protected ContentFileException(string fileName, string jsonPath, string problem, string message, Exception? inner = null)
        : base(message, inner)
    {
        FileName = fileName;
        JsonPath = jsonPath;
        Problem = problem;
    }

    /// <summary>The file that holds the error.</summary>
    public string FileName { get; }

    /// <summary>Where in the file, such as $.states[1].curves[0].</summary>
    public string JsonPath { get; }

    /// <summary>What is wrong there.</summary>
    public string Problem { get; }

    /// <summary>The same problem as every other content problem is reported.</summary>
    public ContentError ToError() => new(FileName, JsonPath, Problem);
}
