namespace Doorbound.Desktop;

/// <summary>What the frame loop needs of the window around the world: its clock, its keys and menu, its drawing, its waiting.</summary>
public interface IFrameHost
{
    /// <summary>Real time in seconds, from any start; never goes back.</summary>
    double Now { get; }

    /// <summary>Whether the game is paused: no ticks run, and the real time that passes is not owed to the world.</summary>
    bool Paused { get; }

    /// <summary>Starts a drawn frame: the keys gathered since the last one, the menu, the window's own state. False when the player quits.</summary>
    bool BeginFrame();

    /// <summary>After each tick: what the window follows of the world (the hover, the sound cues). False when the player quits.</summary>
    bool AfterTick();

    /// <summary>Draws the world as the last tick left it, with whatever the window puts over it; last is the run's final frame.</summary>
    void Draw(bool last);

    /// <summary>Waits until the given real time, reading input as it goes.</summary>
    void WaitUntil(double time);
}
