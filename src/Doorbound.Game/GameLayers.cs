namespace Doorbound.Game;

/// <summary>The physics layers that mean something to the game's code; scene files put objects on them.</summary>
public static class GameLayers
{
    /// <summary>What a press can hit: portals and movable pieces. The character's look passes through it.</summary>
    public const int Pressable = 8;
}
