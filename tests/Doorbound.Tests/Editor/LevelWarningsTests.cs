using Doorbound.Editor.Session;
using Doorbound.Engine;
using Doorbound.Engine.Maths;

namespace Doorbound.Tests.Editor;

/// <summary>The editor's warnings at their pieces: a piece standing in another, a piece out of the play area; none for the game's own levels.</summary>
public sealed class LevelWarningsTests : IDisposable
{
    private readonly EditorFixture _f = new();
    private readonly World _world;
    private readonly EditSession _session;

    public LevelWarningsTests() => (_world, _session) = _f.StartSession();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_wall_through_the_character_a_wall_in_a_wall_and_a_crate_out_of_sight_are_each_said_at_their_piece_and_a_move_clears_one()
    {
        var (_, wall, _) = _f.Basic();
        int second = _f.Editor.Place("wall", new Vec3(-2, 0, 0))!.Value;
        _f.Editor.Place("crate", new Vec3(40, 0, 0));
        _f.Editor.Move(wall, new Vec3(-6, 0, 0));
        _f.Editor.Move(second, new Vec3(-6.25f, 0, 0));
        // Not refused: a designer may mean it.
        Assert.True(_f.Editor.Save("odd"));
        Assert.True(_session.OpenFile(_f.Editor.PathFor("odd")));
        int Id(string name) => _f.Editor.Level.Named(name)!.Id;
        (wall, second, int crate) = (Id("Wall"), Id("Wall 2"), Id("Crate"));

        Assert.Equal(new[]
        {
            ("Crate is outside the play area: a player does not see it", crate),
            ("Wall 2 stands in Character", second),
            ("Wall 2 stands in Wall", second),
            ("Wall stands in Character", wall),
        }, _session.Warnings.OrderBy(w => w.Message, StringComparer.Ordinal).ToArray());
        Assert.Contains("Editor: warning: Wall 2 stands in Wall", _world.LogCapture!.Messages);

        // Side by side is not one in another.
        _session.Kind = null;
        _f.Editor.Move(wall, new Vec3(-2, 0, 0));
        _f.Editor.Move(second, new Vec3(-1, 0, 0));
        _session.Act(EditorAction.Undo);
        _session.Act(EditorAction.Redo);
        Assert.Equal(new[] { crate }, _session.Warnings.Select(w => w.Piece).ToArray());
    }

    [Fact]
    public void The_games_own_levels_open_without_a_warning()
    {
        _session.StartOpening();
        var builtIn = _session.Opening!.Choices.Select((c, i) => (c, i)).Where(x => x.c.BuiltIn).ToList();
        Assert.NotEmpty(builtIn);
        var said = new List<string>();
        foreach (var (choice, i) in builtIn)
        {
            _session.StartOpening();
            // A copy opened before is not saved: the list asks once before it drops it.
            if (!_session.ChooseOpen(i)) Assert.True(_session.ChooseOpen(i), _session.Opening?.Message);
            said.AddRange(_session.Warnings.Select(w => $"{choice.Label}: {w.Message}"));
        }
        Assert.Empty(said);
    }
}
