using Doorbound.Engine.Content;

namespace Doorbound.Engine.Animation;

/// <summary>An animator file that cannot be used: names the file, the JSON path and what is wrong.</summary>
public sealed class AnimatorFormatException : ContentFileException
{
    /// <summary>An error at one place of one file.</summary>
    public AnimatorFormatException(string fileName, string jsonPath, string problem)
        : base(fileName, jsonPath, problem, $"{fileName}: {jsonPath}: {problem}")
    {
    }
}
