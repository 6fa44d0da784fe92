using System.Globalization;
using System.Reflection;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;

namespace Doorbound.Editor.Model;

/// <summary>
/// One of the few settings the editor's panel offers for a kind of piece (a patrol's speed, a turret's range, a
/// hatch's interval, a block's size). Text typed for it is checked as it is typed, by the same bounds the content
/// checks apply ([Range] on the component's field), so a value the level file would be refused for is never set.
/// </summary>
public abstract class DesignerSetting(string label)
{
    /// <summary>What the panel calls it.</summary>
    public string Label { get; } = label;

    /// <summary>The value as the panel shows it; fallback gives the prefab's own value of a component field.</summary>
    public abstract string Show(Piece piece, Func<string, string, object?> fallback);

    /// <summary>The piece with the typed value set, or null with the reason the text is refused.</summary>
    public abstract Piece? Apply(Piece piece, string text, out string? problem);
}

/// <summary>A number setting of a component on the piece's root, bounded by the field's [Range].</summary>
public sealed class NumberSetting : DesignerSetting
{
    private readonly string _type, _field;

    /// <summary>The field of the component type (resolved by the caller), its bounds read from its [Range].</summary>
    public NumberSetting(string label, Type type, string field) : base(label)
    {
        _type = type.Name;
        _field = field;
        var info = Settings.Of(type).FirstOrDefault(f => f.Name == field)
                   ?? throw new ArgumentException($"{type.Name} has no setting {field}");
        var range = info.GetCustomAttribute<RangeAttribute>()
                    ?? throw new ArgumentException($"{type.Name}.{field} has no [Range]: the panel would let any number through");
        Min = range.Min;
        Max = range.Max;
    }

    /// <summary>The smallest value the field takes.</summary>
    public double Min { get; }

    /// <summary>The largest value the field takes.</summary>
    public double Max { get; }

    /// <inheritdoc/>
    public override string Show(Piece piece, Func<string, string, object?> fallback)
    {
        if (piece.Setting(_type, _field) is { } json) return json;
        return fallback(_type, _field) switch
        {
            float f => JsonText.Number(f),
            IConvertible c => JsonText.Number(c.ToDouble(CultureInfo.InvariantCulture)),
            _ => "",
        };
    }

    /// <inheritdoc/>
    public override Piece? Apply(Piece piece, string text, out string? problem)
    {
        if (!double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
        {
            problem = $"{Label} must be a number";
            return null;
        }
        if (v < Min || v > Max)
        {
            problem = $"{Label} must be from {JsonText.Number(Min)} to {JsonText.Number(Max)}";
            return null;
        }
        problem = null;
        return piece.WithSetting(_type, _field, JsonText.Number((float)v));
    }
}

/// <summary>A block's width or height: the scale of the unit block on one axis.</summary>
public sealed class SizeSetting(string label, int axis) : DesignerSetting(label)
{
    /// <summary>The smallest size offered: thinner blocks are hard to see and to stand on.</summary>
    public const double Min = 0.25;

    /// <summary>The largest size offered: twice the stage's width.</summary>
    public const double Max = 40;

    /// <inheritdoc/>
    public override string Show(Piece piece, Func<string, string, object?> fallback) =>
        JsonText.Number(Part(piece.Scale ?? Vec3.One, axis));

    /// <inheritdoc/>
    public override Piece? Apply(Piece piece, string text, out string? problem)
    {
        if (!double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
        {
            problem = $"{Label} must be a number";
            return null;
        }
        if (v < Min || v > Max)
        {
            problem = $"{Label} must be from {JsonText.Number(Min)} to {JsonText.Number(Max)}";
            return null;
        }
        problem = null;
        var s = piece.Scale ?? Vec3.One;
        float f = (float)v;
        var scale = axis == 0 ? new Vec3(f, s.Y, s.Z) : new Vec3(s.X, f, s.Z);
        // The block stands where it stood: its bottom stays put as it grows or shrinks.
        var at = piece.Position ?? Vec3.Zero;
        if (axis == 1) at = new Vec3(at.X, at.Y + (f - s.Y) / 2, at.Z);
        return piece with { Scale = scale, Position = at };
    }

    private static float Part(Vec3 v, int axis) => axis == 0 ? v.X : v.Y;
}

/// <summary>A switch on a component of the root ("Starts on" for a portal pair's Enabled).</summary>
public sealed class ToggleSetting(string label, string type, string field, bool whenUnset) : DesignerSetting(label)
{
    /// <summary>The switch's value on a piece.</summary>
    public bool Get(Piece piece) => piece.Setting(type, field) is { } json ? json == "true" : whenUnset;

    /// <inheritdoc/>
    public override string Show(Piece piece, Func<string, string, object?> fallback) => Get(piece) ? "yes" : "no";

    /// <inheritdoc/>
    public override Piece? Apply(Piece piece, string text, out string? problem)
    {
        problem = null;
        bool? on = text.Trim().ToLowerInvariant() switch { "yes" or "on" or "true" => true, "no" or "off" or "false" => false, _ => null };
        if (on is null)
        {
            problem = $"{Label} is yes or no";
            return null;
        }
        // The prefab's own value is not written out again.
        return piece.WithSetting(type, field, on == whenUnset ? null : on.Value ? "true" : "false");
    }
}
