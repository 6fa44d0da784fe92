namespace Doorbound.Audio;

/// <summary>The game's sound effects, one for each moment a player should hear.</summary>
public enum SoundCue
{
    DragStart, DragRelease, PieceStop, DoorOpen, Step, LaserZap, Trap, Shot, Hit, PortalPass, PairOff, PairOn, Win, Loss,
}
