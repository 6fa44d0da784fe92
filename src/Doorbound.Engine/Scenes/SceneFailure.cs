namespace Doorbound.Engine.Scenes;

/// <summary>A scene that could not be built: its build index, its name and each problem as one line.</summary>
public sealed record SceneFailure(int Index, string Name, IReadOnlyList<string> Problems);
