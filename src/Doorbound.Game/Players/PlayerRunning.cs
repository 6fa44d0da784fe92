using Doorbound.Engine.Objects;

namespace Doorbound.Game.Players;

/// <summary>A marker with no behaviour; scenes may carry it and nothing reads it.</summary>
public class PlayerRunning : Component;
