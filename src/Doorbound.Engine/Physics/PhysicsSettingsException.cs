using Doorbound.Engine.Content;

namespace Doorbound.Engine.Physics;

/// <summary>A physics settings file that cannot be used: the file, the JSON path and what is wrong there.</summary>
public sealed class PhysicsSettingsException : ContentFileException
{
    /// <summary>An error at one place of one file; the message reads "file: path what".</summary>
    public PhysicsSettingsException(string fileName, string jsonPath, string problem, Exception? inner = null)
        : base(fileName, jsonPath, problem, $"{fileName}: {(jsonPath == "$" && inner is not null ? "" : jsonPath + " ")}{problem}", inner)
    {
    }
}
