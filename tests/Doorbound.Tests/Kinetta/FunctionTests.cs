/*
 * Pins down the easing curves that map an animation's progress to a weight. Some tests call a
 * curve by name and others go through the Functions table, which is indexed by the FunctionName
 * enum, so the order of the table is checked along with the formulas.
 */
using global::Kinetta;

namespace Doorbound.Tests.Kinetta;

public class FunctionTests
{
    /// <summary>
    /// Inputs outside 0 to 1 are not clamped to the end values. Below 0 EaseInOut follows EaseIn,
    /// so -0.5 gives 0.25, and above 1 it follows EaseOut, so 1.5 gives 1 - 0.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(FunctionName.Spike, 0.5f, 1f)]
    [InlineData(FunctionName.Spike, 0f, 0f)]
    [InlineData(FunctionName.Spike, 1f, 0f)]
    [InlineData(FunctionName.Spike, 0.25f, 0.5f)]
    [InlineData(FunctionName.Spike, 0.75f, 0.5f)]
    [InlineData(FunctionName.EaseInOut, 0.5f, 0.5f)]
    [InlineData(FunctionName.EaseIn, 0.5f, 0.25f)]
    [InlineData(FunctionName.EaseOut, 0.5f, 0.75f)]
    [InlineData(FunctionName.EaseInOut, -0.5f, 0.25f)]
    [InlineData(FunctionName.EaseInOut, 1.5f, 0.75f)]
    [InlineData(FunctionName.EaseIn, -1f, 1f)]
    [InlineData(FunctionName.EaseOut, 2f, 0f)]
    [InlineData(FunctionName.Flip, 0.25f, 0.75f)]
    [InlineData(FunctionName.Linear, -3.5f, -3.5f)]
    [InlineData(FunctionName.SpikeEaseInOut, 0.5f, 1f)]
    [InlineData(FunctionName.SpikeEaseInOut, 0.25f, 0.5f)]
    public void Curves_give_exact_values(FunctionName name, float x, float expected)
    {
        Assert.Equal(expected, Function.Functions[(int)name](x));
    }

    [Fact]
    public void Spike_just_past_half_is_on_the_way_down()
    {
        // Adding 1 to the bits of 0.5 gives the next larger float, the closest input that already
        // belongs to the falling half.
        float x = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(0.5f) + 1);
        Assert.True(Function.Spike(x) < 1f);
        Assert.Equal(2f * (1f - x), Function.Spike(x));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.2f)]
    [InlineData(0.37f)]
    [InlineData(0.49f)]
    public void SpikeEaseInOut_is_symmetric_about_half(float x)
    {
        Assert.Equal(Function.SpikeEaseInOut(x), Function.SpikeEaseInOut(1f - x), 5);
    }

    [Fact]
    public void EaseInOut_on_the_unit_interval_is_the_smooth_cubic()
    {
        // A step of 0.125 is exact in binary, so the loop lands on 1 itself and covers both ends.
        for (float x = 0f; x <= 1f; x += 0.125f)
            Assert.Equal(3 * x * x - 2 * x * x * x, Function.EaseInOut(x), 6);
    }

    /// <summary>
    /// Pairs each enum name with the method called directly, so two swapped table slots would show.
    /// </summary>
    public static TheoryData<FunctionName, Func<float, float>> Named => new()
    {
        { FunctionName.Linear, Function.Linear },
        { FunctionName.EaseIn, Function.EaseIn },
        { FunctionName.Flip, Function.Flip },
        { FunctionName.EaseOut, Function.EaseOut },
        { FunctionName.EaseInOut, Function.EaseInOut },
        { FunctionName.Spike, Function.Spike },
        { FunctionName.SpikeEaseInOut, Function.SpikeEaseInOut },
    };

    [Theory]
    [MemberData(nameof(Named))]
    public void Table_slot_matches_its_name(FunctionName name, Func<float, float> direct)
    {
        // Seven is also the number of pairs above; a curve added to the table needs both updated.
        Assert.Equal(7, Function.Functions.Length);
        // The points include both sides of 0.5 and values outside 0 to 1, where curves that agree
        // at the ends still differ.
        foreach (float x in new[] { -0.7f, 0f, 0.2f, 0.5f, 0.6f, 0.9f, 1f, 1.3f })
            Assert.Equal(direct(x), Function.Functions[(int)name](x));
    }

    [Fact]
    public void NaN_goes_through_every_curve()
    {
        // Comparisons with NaN are false, so a curve that branches or clamps could turn it into an
        // ordinary number and hide a bad input.
        foreach (var f in Function.Functions) Assert.True(float.IsNaN(f(float.NaN)));
    }
}
