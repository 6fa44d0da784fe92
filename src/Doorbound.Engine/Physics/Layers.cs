namespace Doorbound.Engine.Physics;

/// <summary>Layer masks for ray casts, written as what they hold (bit n selects layer n).</summary>
public static class Layers
{
    /// <summary>How many layers there are: 0 to 31.</summary>
    public const int Count = 32;

    /// <summary>The mask of every layer.</summary>
    public const int Everything = -1;

    /// <summary>The mask of one layer.</summary>
    public static int Only(int layer) => 1 << Checked(layer);

    /// <summary>The mask of every layer but one.</summary>
    public static int AllBut(int layer) => ~Only(layer);

    private static int Checked(int layer) =>
        layer is >= 0 and < Count ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is 0 to 31");
}
