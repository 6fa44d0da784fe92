/*
 * Checks the bit masks that pick out one layer or all but one, and the range of layers accepted.
 */
using Doorbound.Engine.Physics;

namespace Doorbound.Tests.Physics;

public class LayersTests
{
    [Theory]
    [InlineData(0, 1, -2)]
    [InlineData(8, 256, -257)]
    [InlineData(10, 1024, -1025)]
    [InlineData(31, int.MinValue, int.MaxValue)]
    public void A_mask_holds_one_layer_or_every_layer_but_it(int layer, int only, int allBut)
    {
        // Layer 8 gives 1 << 8 = 256 and the complement -257. Layer 31 uses the sign bit, hence
        // int.MinValue.
        Assert.Equal(only, Layers.Only(layer));
        Assert.Equal(allBut, Layers.AllBut(layer));
        Assert.Equal(Layers.Everything, Layers.Only(layer) | Layers.AllBut(layer));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void A_layer_outside_0_to_31_is_refused(int layer)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Layers.AllBut(layer));
        Assert.Contains("0 to 31", e.Message);
    }
}
