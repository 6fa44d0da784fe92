namespace Doorbound.Engine.Objects;

/// <summary>
/// Marks a non-public field of a component as a setting: scene files set it by its name (leading
/// underscore included) and copies of the object copy it. Public fields are settings without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SettingAttribute : Attribute;

/// <summary>Marks a public field that is run-time state, not a setting: neither scene files nor copies touch it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSettingAttribute : Attribute;
