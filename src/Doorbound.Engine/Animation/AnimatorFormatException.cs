namespace Doorbound.Engine.Animation;

/// <summary>An animator file that cannot be used: names the file, the JSON path and what is wrong.</summary>
public sealed class AnimatorFormatException : Exception
{
    /// <summary>An error at one place of one file.</summary>
    public AnimatorFormatException(string fileName, string jsonPath, string problem)
        : base($"{fileName}: {jsonPath}: {problem}")
    {
        FileName = fileName;
        JsonPath = jsonPath;
        Problem = problem;
    }

    /// <summary>The file that holds the error.</summary>
    public string FileName { get; }

    /// <summary>Where in the file, such as $.states[1].curves[0].keys[2].</summary>
    public string JsonPath { get; }

    /// <summary>What is wrong there.</summary>
    public string Problem { get; }
}
