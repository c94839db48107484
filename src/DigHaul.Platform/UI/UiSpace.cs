using System.Numerics;

namespace DigHaul.Platform.UI;

/// <summary>From an element's own units to the window, walked up the hierarchy on demand.</summary>
internal static class UiSpace
{
    /// <summary>The transform's local matrix: scale, then rotation, then position.</summary>
    public static Matrix4x4 LocalMatrix(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    /// <summary>
    /// The matrix from <paramref name="t"/>'s own units to window pixels with y up (origin at the
    /// window's lower-left corner), through its top-level canvas. False when no canvas is above it.
    /// </summary>
    public static bool TryGetToWindow(Transform t, out Matrix4x4 toWindow)
    {
        toWindow = Matrix4x4.Identity;
        for (var cur = t; cur is not null; cur = cur.Parent)
        {
            var canvas = cur.GameObject.GetComponent<Canvas>();
            if (canvas is not null && canvas.IsRootCanvas)
            {
                toWindow *= canvas.ScreenMatrix;
                return true;
            }
            toWindow *= LocalMatrix(cur);
        }
        return false;
    }

    /// <summary>
    /// Inverts the flat part of <paramref name="toWindow"/> for a point in window pixels with y up:
    /// interface elements turn and scale in the window's plane, so depth plays no part.
    /// </summary>
    public static bool TryToLocal(in Matrix4x4 toWindow, Vector2 windowYUp, out Vector2 local)
    {
        var det = toWindow.M11 * toWindow.M22 - toWindow.M21 * toWindow.M12;
        if (MathF.Abs(det) < 1e-12f)
        {
            local = default;
            return false;
        }
        var dx = windowYUp.X - toWindow.M41;
        var dy = windowYUp.Y - toWindow.M42;
        local = new Vector2((toWindow.M22 * dx - toWindow.M21 * dy) / det, (toWindow.M11 * dy - toWindow.M12 * dx) / det);
        return true;
    }
}
