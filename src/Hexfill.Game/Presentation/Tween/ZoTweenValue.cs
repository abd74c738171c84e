using System.Numerics;

namespace Hexfill.Game.Presentation.Tween;

/// <summary>
/// A float, a 2-vector or a 3-vector, tagged with its number of components, so the generic tweeners
/// can pass values around without boxing. Reading it as the wrong kind is a caller's bug and throws.
/// </summary>
public readonly struct ZoTweenValue : IEquatable<ZoTweenValue>
{
    private readonly Vector3 value;

    public ZoTweenValue(float value)
    {
        this.value = new Vector3(value, 0f, 0f);
        dimension = 1;
    }

    public ZoTweenValue(Vector2 value)
    {
        this.value = new Vector3(value, 0f);
        dimension = 2;
    }

    public ZoTweenValue(Vector3 value)
    {
        this.value = value;
        dimension = 3;
    }

    /// <summary>1 for a float, 2 or 3 for a vector; 0 for the default (empty) value.</summary>
    public int dimension { get; }

    public float AsFloat() => Expect(1).value.X;

    public Vector2 AsVector2()
    {
        var v = Expect(2).value;
        return new Vector2(v.X, v.Y);
    }

    public Vector3 AsVector3() => Expect(3).value;

    public static implicit operator ZoTweenValue(float value) => new(value);

    public static implicit operator ZoTweenValue(Vector2 value) => new(value);

    public static implicit operator ZoTweenValue(Vector3 value) => new(value);

    public bool Equals(ZoTweenValue other) => dimension == other.dimension && value == other.value;

    public override bool Equals(object? obj) => obj is ZoTweenValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(dimension, value);

    public static bool operator ==(ZoTweenValue left, ZoTweenValue right) => left.Equals(right);

    public static bool operator !=(ZoTweenValue left, ZoTweenValue right) => !left.Equals(right);

    public override string ToString() => dimension switch
    {
        1 => value.X.ToString(System.Globalization.CultureInfo.InvariantCulture),
        2 => new Vector2(value.X, value.Y).ToString(),
        _ => value.ToString(),
    };

    private ZoTweenValue Expect(int wanted) =>
        dimension == wanted ? this : throw new InvalidOperationException($"Tween value has {dimension} component(s), {wanted} expected.");
}
