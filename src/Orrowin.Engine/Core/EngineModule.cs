namespace Orrowin.Engine;

/// <summary>
/// A part of the engine that takes part in every frame (input, tweens, audio, rendering). Modules run
/// in the order they were added, at the stages of the frame loop named by their hooks.
/// </summary>
public abstract class EngineModule
{
    public GameHost Host { get; internal set; } = null!;

    /// <summary>Right after the module was added to its host (<see cref="Host"/> is set).</summary>
    protected internal virtual void OnAdded() { }

    /// <summary>Before anything else in the frame: poll devices, take new input.</summary>
    protected internal virtual void BeginFrame() { }

    /// <summary>After the components' Update.</summary>
    protected internal virtual void Update() { }

    /// <summary>After the components' LateUpdate.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Last stage of the frame, after end-of-frame destruction: draw and present.</summary>
    protected internal virtual void Render() { }

    /// <summary>When the host shuts down.</summary>
    protected internal virtual void Shutdown() { }
}
