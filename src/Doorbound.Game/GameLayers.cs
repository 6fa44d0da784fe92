namespace Doorbound.Game;

/// <summary>The physics layers that mean something to the game's code; scene files put objects on them.</summary>
public static class GameLayers
{
    /// <summary>What a press can hit: portals and movable pieces. The character's look passes through it.</summary>
    public const int Pressable = 8;

    /// <summary>What every enemy's sight ray passes through, and what a patrolling enemy walks on past.</summary>
    public const int EnemiesLookThrough = 10;

    /// <summary>What turrets' rays and the tutorial hand's press ray pass through.</summary>
    public const int TurretsLookThrough = 2;
}
