using Doorbound.Desktop;

namespace Doorbound.Tests.Desktop;

/// <summary>The pause menu and its level select, by keys and by clicks, on any window shape.</summary>
public sealed class PauseMenuTests
{
    [Fact]
    public void Keys_walk_the_menu_into_the_level_select_and_back()
    {
        var menu = new PauseMenu();
        menu.Open(3);
        Assert.Equal(new[] { "Resume", "Hint", "Restart", "Levels", "Sound: on", "Quit" }, menu.Lines);
        menu.Move(-1);
        Assert.Equal(5, menu.Selected); // wraps to Quit
        Assert.Equal(MenuChoice.Quit, menu.Choose(out _));
        menu.Move(1);
        menu.Move(1);
        Assert.Equal(MenuChoice.Hint, menu.Choose(out _));
        menu.Move(1);
        menu.Move(1);
        Assert.Equal(MenuChoice.None, menu.Choose(out _)); // Levels opens the level select
        Assert.True(menu.ShowingLevels);
        Assert.Equal(new[] { "Level 1", "Level 2", "Level 3", "Back" }, menu.Lines);
        menu.Move(1);
        Assert.Equal(MenuChoice.PlayLevel, menu.Choose(out int level));
        Assert.Equal(2, level);
        Assert.Equal(MenuChoice.None, menu.Back());
        Assert.False(menu.ShowingLevels);
        Assert.Equal("Levels", menu.Lines[menu.Selected]);
        Assert.Equal(MenuChoice.Resume, menu.Back());
    }

    // The keys of one frame, in the order pressed (a slow window gathers several), and what they choose.
    [Theory]
    [InlineData("Down Choose", MenuChoice.Hint, 0)]
    [InlineData("Down Down Choose", MenuChoice.Restart, 0)]
    [InlineData("Down Down Down Choose Down Choose", MenuChoice.PlayLevel, 2)] // into the level select, then its second line
    [InlineData("Choose Down Choose", MenuChoice.Resume, 0)]              // the keys after a choice are left alone
    [InlineData("Up Back", MenuChoice.Resume, 0)]
    [InlineData("Down Down Down Choose Back Up Choose", MenuChoice.Restart, 0)] // back from the level select on Levels, up to Restart
    public void The_keys_of_one_frame_act_in_the_order_they_were_pressed(string keys, MenuChoice expected, int expectedLevel)
    {
        var menu = new PauseMenu();
        menu.Open(3);
        var choice = menu.Press(keys.Split(' ').Select(Enum.Parse<MenuKey>), out int level);
        Assert.Equal((expected, expectedLevel), (choice, level));
    }

    [Theory]
    [InlineData(1280, 720, 3)]
    [InlineData(720, 1280, 3)]
    [InlineData(1280, 240, 13)]
    [InlineData(500, 700, 13)]
    public void A_click_on_a_line_chooses_it_and_every_line_fits_the_window(int width, int height, int levels)
    {
        var menu = new PauseMenu();
        menu.Open(levels);
        menu.Click(width / 2f, menu.LineRect(3, width, height).Y + 5, width, height, out _); // Levels
        Assert.True(menu.ShowingLevels);
        for (int i = 0; i < menu.Lines.Count; i++)
        {
            var r = menu.LineRect(i, width, height);
            Assert.True(r.Y >= 0 && r.Y + r.H <= height && r.X >= 0 && r.X + r.W <= width, $"line {i} at {r} in {width}x{height}");
            for (int j = 0; j < i; j++)
            {
                var o = menu.LineRect(j, width, height);
                bool apart = r.X >= o.X + o.W || o.X >= r.X + r.W || r.Y >= o.Y + o.H || o.Y >= r.Y + r.H;
                Assert.True(apart, $"lines {j} and {i} overlap in {width}x{height}");
            }
        }
        var last = menu.LineRect(levels - 1, width, height);
        Assert.Equal(MenuChoice.PlayLevel, menu.Click(last.X + last.W / 2, last.Y + last.H / 2, width, height, out int level));
        Assert.Equal(levels, level);
        Assert.Equal(MenuChoice.None, menu.Click(2, 2, width, height, out _));
    }
}
