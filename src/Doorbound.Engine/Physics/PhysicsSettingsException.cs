namespace Doorbound.Engine.Physics;

/// <summary>A physics settings file that cannot be used: the file, the JSON path and what is wrong there.</summary>
public sealed class PhysicsSettingsException : Exception
{
    /// <summary>An error at one place of one file; the message reads "file: path what".</summary>
    public PhysicsSettingsException(string fileName, string jsonPath, string problem, Exception? inner = null)
        : base($"{fileName}: {(jsonPath == "$" && inner is not null ? "" : jsonPath + " ")}{problem}", inner)
    {
        FileName = fileName;
        JsonPath = jsonPath;
        Problem = problem;
    }

    /// <summary>The file that holds the error.</summary>
    public string FileName { get; }

    /// <summary>Where in the file, such as $.ignoreCollisions[0][1].</summary>
    public string JsonPath { get; }

    /// <summary>What is wrong there.</summary>
    public string Problem { get; }
}
