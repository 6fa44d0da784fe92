namespace Doorbound.Lab;

/// <summary>
/// Plays lines from the level's start (or from the end of a player's history of the attempt), each in a world of its
/// own, and notes what each came to.
/// </summary>
public sealed class LinePlayer(LevelWorlds worlds, LevelSurvey survey, bool closeUp = true, PlayHistory? history = null)
{
    /// <summary>Longest a static level is given to come to rest after a move (a run to the door takes up to ten seconds).</summary>
    public const int StaticSettleSeconds = 11;

    /// <summary>Longest a level with guards, turrets or hatches is waited on to come to rest before the next move.</summary>
    public const int ActorSettleSeconds = 4;

    /// <summary>How long a level with actors is watched after its last move for a win or a loss that comes late.</summary>
    public const int ActorWatchSeconds = 8;

    // Fingerprints of lines are rounded to this, in world units.
    private const float SameQuantum = 0.05f;

    private long _frames;

    /// <summary>Frames stepped by every play so far, the level's opening included.</summary>
    public long FramesPlayed => Interlocked.Read(ref _frames);

    /// <summary>The survey the lines are made of.</summary>
    public LevelSurvey Survey => survey;

    /// <summary>The line of no moves: the opening alone.</summary>
    public Line Root()
    {
        var pieces = survey.Rails.ToDictionary(r => r.Piece, r => r.Start);
        var line = new Line { Moves = [], Steps = [survey.Opening], Pieces = pieces, Opening = true };
        Play(line);
        // The first move's wait counts from when the close-up has eased back, guards or no guards.
        line.Lead = survey.OpeningSettleFrames - 2;
        line.SettleWait = 2;
        return line;
    }

    /// <summary>
    /// Plays the line from the level's start to its last move, then on until the level has come to rest or ended,
    /// and fills in how it came out. A play still open at the frame horizon gives (asked every frame) stops there
    /// (see Line.PastHorizon): a search holding a win that ends by then needs no more of it.
    /// </summary>
    public void Play(Line line, Func<long>? horizon = null)
    {
        var play = new Playout(worlds, survey.Level, line.Steps, closeUp, history) { Horizon = horizon };
        play.PlayToEnd();
        line.LastAction = play.LastAction;
        if (play.Ending == PlayEnding.Open && !play.PastHorizon)
        {

            long cap = (survey.HasActors ? ActorSettleSeconds : StaticSettleSeconds) * Playout.FramesPerSecond;
            if (survey.HasActors)
            {
                // Guards walk on: the sight right after the move is what goes on. A hatch's clock shows nowhere, so
                // there the same sight at another time is another state.
                line.Fingerprint = play.Fingerprint(SameQuantum) ^ (survey.HasClocks ? (ulong)(play.LastAction / 6) * 0x9E3779B97F4A7C15UL : 0);
                long settle = play.SettleFrames(cap);
                line.SettleWait = settle < 0 ? cap : settle + 2;
                if (play.Ending == PlayEnding.Open) play.Watch(ActorWatchSeconds * Playout.FramesPerSecond - (play.Frames - play.LastAction));
            }
            else
            {
                // Nothing moves by itself: two lines that come to rest alike go on alike. One that ends on the way is
                // told apart by the sight right after its move.
                line.Fingerprint = play.Fingerprint(SameQuantum);
                long settle = play.SettleFrames(cap);
                line.SettleWait = settle < 0 ? cap : settle + 2;
                if (play.Ending == PlayEnding.Open) line.Fingerprint = play.Fingerprint(SameQuantum) * 31 + 7;
            }
        }
        line.PastHorizon = play.PastHorizon;
        // What the moves brought about shows once the level has had its time to answer them.
        if (play.Ending == PlayEnding.Open && !play.PastHorizon)
        {
            line.Progress = play.Progress();
            line.Facts = play.Facts();
        }
        line.Ending = play.Ending;
        line.Killer = play.Killer;
        line.Failure = play.Failure;
        line.EndFrame = play.Frames;
        line.Error = play.Errors.First.FirstOrDefault();
        Interlocked.Add(ref _frames, play.World.Clock.Frame);
    }
}
