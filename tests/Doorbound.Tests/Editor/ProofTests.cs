using Doorbound.Editor.Model;
using Doorbound.Editor.Proof;
using Doorbound.Editor.Session;
using Doorbound.Engine;
using Doorbound.Engine.Content;
using Doorbound.Engine.Maths;
using Doorbound.Tests.Levels;

namespace Doorbound.Tests.Editor;

/// <summary>Proving a level made in the editor: the lab's shortest win saved beside it, and replayed by the game.</summary>
public sealed class ProofTests : IDisposable
{
    private readonly EditorFixture _f = new();

    public void Dispose() => _f.Dispose();

    private EditSession Session()
    {
        var world = GameWorld.Create(new GameWorldOptions { ContentRoot = ContentRoot.Find(), Width = 1280, Height = 720 });
        var session = new EditSession(world, _f.Content, _f.Editor) { Prover = new LevelProver(ContentRoot.Find()) };
        session.Start();
        return session;
    }

    private static LevelProof Await(EditSession session)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (session.Prover!.Running && clock.Elapsed < TimeSpan.FromMinutes(4)) Thread.Sleep(50);
        session.Poll();
        return session.Proof ?? throw new TimeoutException("the proof did not finish");
    }

    [Fact]
    public void A_level_proven_on_a_worker_thread_is_saved_with_its_solution_and_the_game_wins_it_by_that_solution()
    {
        var session = Session();
        _f.Basic();

        // Not proven yet: a proven save is refused before anything is written.
        session.StartNaming(proven: true);
        Assert.Equal("Prove the level as it stands first (L)", session.Entry!.Problem);
        session.EndTyping(accept: false);

        session.Act(EditorAction.Prove);
        var proof = Await(session);
        Assert.Null(proof.Problem);
        Assert.Equal(1, proof.Moves?.Count);
        Assert.StartsWith("Proven: won in 1 move; ", proof.Summary);
        Assert.True(session.Proven);

        session.StartNaming(proven: true);
        session.Type(new string('\b', 20) + "proven");
        session.EndTyping(accept: true);
        Assert.Null(session.Entry);
        Assert.Equal("Saved proven, proven", _f.Editor.Status);
        var level = _f.Editor.PathFor("proven");
        var solution = LevelFiles.SolutionOf(level);
        Assert.Contains("\"scene\": \"own:proven\"", File.ReadAllText(solution));

        var run = LevelRun.Run(1, new[] { "play", level, "--input", solution }, 1200, null, out _);
        Assert.Contains("Own level completed!", run.Events.Select(e => e.Name));

        // An edit after the proof: the proof is of the level before it, and a proven save is refused again.
        Assert.True(_f.Editor.Turn(_f.Editor.Level.Named("Character")!.Id));
        Assert.False(session.Proven);
        Assert.EndsWith("(of the level before its last edits)", session.ProofLine);
    }

    [Fact]
    public void A_level_the_lab_cannot_win_says_so_and_one_the_checks_refuse_is_not_handed_to_the_lab()
    {
        var session = Session();
        // No door yet: the checks refuse it, at the level, and the lab is never started.
        _f.Editor.Place("character", new Vec3(-6, 0, 0));
        session.Act(EditorAction.Prove);
        Assert.False(session.Prover!.Running);
        Assert.Contains("the level has no door", _f.Editor.Status);

        // A tall block nobody can move stands between the character and the door.
        int block = _f.Editor.Place("block", new Vec3(-1, 0, 0))!.Value;
        Assert.True(_f.Editor.Set(block, _f.Palette["block"].Settings[1], "6"));
        _f.Editor.Place("door", new Vec3(3, 0, 0));
        session.Act(EditorAction.Prove);
        var proof = Await(session);
        Assert.Null(proof.Moves);
        Assert.StartsWith($"No solution within {LevelProver.MaxMoves} moves; ", proof.Summary);
    }
}
