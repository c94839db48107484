namespace DigHaul.Platform;

/// <summary>
/// A facility of the engine that takes part in the frame (physics, the interface, audio). One
/// instance per engine, created on first use by <see cref="Engine.GetSystem{T}"/>.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>The engine this system belongs to.</summary>
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Systems with a lower order run first at every hook.</summary>
    public virtual int Order => 0;

    /// <summary>After input is read, before any physics step (the interface routes the pointer here).</summary>
    public virtual void AfterInput() { }

    /// <summary>One physics step, after every component's FixedUpdate: solve, then raise the callbacks.</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>After all frame steps and delayed calls, before drawing.</summary>
    public virtual void FrameEnd() { }

    /// <summary>A scene is about to be torn down.</summary>
    public virtual void SceneUnloading() { }

    /// <summary>The engine shuts down.</summary>
    public virtual void Shutdown() { }
}
