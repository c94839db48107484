using System.Numerics;

namespace DigHaul.Platform.UI;

/// <summary>
/// A rectangle in an element's own units (reference pixels of the canvas), y up: <see cref="X"/>,
/// <see cref="Y"/> is the lower-left corner relative to the element's pivot.
/// </summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 point) =>
        point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;
}
