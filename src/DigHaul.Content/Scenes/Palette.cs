/*
 * Shared colour constants for the scenes' interface code, kept in one place so that a change here
 * reaches each panel, label and button that uses the colour.
 */
using DigHaul.Platform;

namespace DigHaul.Content.Scenes;

/// <summary>The interface's colours: dark panels, construction amber, paper-white text.</summary>
internal static class Palette
{
    public static readonly Color Night = new(0.08f, 0.09f, 0.11f);
    /// <summary>
    /// The fourth value is opacity: at 0.92 a little of the scene shows through.
    /// </summary>
    public static readonly Color Panel = new(0.1f, 0.11f, 0.14f, 0.92f);
    public static readonly Color PanelLight = new(0.18f, 0.2f, 0.24f, 0.95f);
    public static readonly Color Amber = new(1f, 0.74f, 0.12f);
    public static readonly Color AmberDark = new(0.85f, 0.55f, 0.05f);
    public static readonly Color Paper = new(0.96f, 0.95f, 0.92f);
    public static readonly Color Muted = new(0.62f, 0.64f, 0.68f);
    public static readonly Color Green = new(0.3f, 0.75f, 0.35f);
    public static readonly Color Red = new(0.85f, 0.25f, 0.2f);
    public static readonly Color Blue = new(0.25f, 0.5f, 0.9f);
    public static readonly Color Black = new(0f, 0f, 0f, 1f);
    /// <summary>
    /// Laid over the full canvas behind a dialog's box, dimming what lies beneath without hiding
    /// it.
    /// </summary>
    public static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
}
