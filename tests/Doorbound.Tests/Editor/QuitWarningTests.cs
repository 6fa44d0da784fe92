using Doorbound.Editor.Session;
using Doorbound.Engine;
using Doorbound.Engine.Maths;

namespace Doorbound.Tests.Editor;

/// <summary>Ending the game while the editor holds edits not saved: the first ask warns, the second ends it; nothing unsaved ends it at once.</summary>
public sealed class QuitWarningTests : IDisposable
{
    private readonly EditorFixture _f = new();
    private readonly World _world;
    private readonly EditSession _session;

    public QuitWarningTests() => (_world, _session) = _f.StartSession();

    public void Dispose() => _f.Dispose();

    private int Warnings => _world.LogCapture!.Messages.Count(m => m.StartsWith("Editor: Your level has edits not saved: ", StringComparison.Ordinal));

    [Theory]
    [InlineData(EditSession.QuitAsk.CloseWindow, false, "close the window again to quit")]
    [InlineData(EditSession.QuitAsk.QuitChoice, false, "choose Quit again to quit")]
    [InlineData(EditSession.QuitAsk.CloseWindow, true, "close the window again to quit")]
    public void With_edits_not_saved_the_first_ask_warns_and_the_game_goes_on_and_the_second_quits(EditSession.QuitAsk ask, bool playTesting, string said)
    {
        _f.Basic();
        if (playTesting) _session.TogglePlayTest();

        Assert.False(_session.MayQuit(ask));
        Assert.Contains(said, _f.Editor.Status);
        Assert.Equal(1, Warnings);
        Assert.True(_session.QuitWaiting);
        // The game goes on: the play-test still ticks, the editor still edits.
        long frame = _world.Clock.Frame;
        _world.Step();
        Assert.Equal(frame + 1, _world.Clock.Frame);
        Assert.True(_session.Open);

        Assert.True(_session.MayQuit(ask));
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void An_edit_between_the_asks_warns_again_and_nothing_unsaved_or_the_editor_closed_quits_at_once()
    {
        // A new level, nothing edited: the game ends as it always has.
        Assert.True(_session.MayQuit(EditSession.QuitAsk.CloseWindow));
        Assert.Equal(0, Warnings);

        _f.Basic();
        Assert.False(_session.MayQuit(EditSession.QuitAsk.CloseWindow));
        _f.Editor.Place("crate", new Vec3(0, 0, 0));
        Assert.False(_session.QuitWaiting);
        Assert.False(_session.MayQuit(EditSession.QuitAsk.QuitChoice));
        Assert.Equal(2, Warnings);

        // Saved: nothing to lose, nothing asked.
        Assert.True(_f.Editor.Save("quit-test"), _f.Editor.Status);
        Assert.True(_session.MayQuit(EditSession.QuitAsk.CloseWindow));

        // The editor left (a level of the game chosen from the pause menu): the game's own quit, at once.
        _f.Editor.Place("crate", new Vec3(2, 0, 0));
        _session.Leave();
        Assert.True(_session.MayQuit(EditSession.QuitAsk.QuitChoice));
        Assert.Equal(2, Warnings);
    }
}
