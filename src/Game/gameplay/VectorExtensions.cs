/*
 * Extension methods that convert between vector sizes and round or floor by applying the matching
 * float extension to each component; all return a new value and leave the argument unchanged.
 */
using System.Numerics;

namespace mfw.Extension;

/// <summary>Conversions between 2- and 3-vectors and per-component rounding and flooring.</summary>
public static class VectorExtensions
{
    /// <summary>
    /// Drops Z, so going there and back through toVector3 turns (1, 2, 3) into (1, 2, 0).
    /// </summary>
    public static Vector2 toVector2(this Vector3 value_) => new(value_.X, value_.Y);

    public static Vector3 toVector3(this Vector2 value_) => new(value_.X, value_.Y, 0f);

    public static Vector3 toVector3(this Vector2 value_, float z_) => new(value_.X, value_.Y, z_);

    /// <summary>
    /// Vector3 is a struct, so returning it already hands the caller an independent copy.
    /// </summary>
    public static Vector3 Clone(this Vector3 value_) => value_;

    public static Vector2 Clone(this Vector2 value_) => value_;

    public static Vector3 toRound(this Vector3 value_, int digits_) =>
        new(value_.X.toRound(digits_), value_.Y.toRound(digits_), value_.Z.toRound(digits_));

    public static Vector2 toRound(this Vector2 value_, int digits_) => new(value_.X.toRound(digits_), value_.Y.toRound(digits_));

    public static Vector3 toFloor(this Vector3 value_, int digits_) =>
        new(value_.X.toFloor(digits_), value_.Y.toFloor(digits_), value_.Z.toFloor(digits_));

    public static Vector2 toFloor(this Vector2 value_, int digits_) => new(value_.X.toFloor(digits_), value_.Y.toFloor(digits_));
}
