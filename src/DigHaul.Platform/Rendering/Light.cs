namespace DigHaul.Platform.Rendering;

/// <summary>
/// The sun: a directional light shining along its object's forward axis, with a colour and an
/// intensity. The first enabled light of the scene lights every lit material.
/// </summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    protected internal override void OnEnable() => (Owner ?? Engine.Current).GetSystem<RenderWorld>().Add(this);

    protected internal override void OnDisable() => (Owner ?? Engine.Current).GetSystem<RenderWorld>().Remove(this);
}
