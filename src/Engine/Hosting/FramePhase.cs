namespace Engine.Hosting;

/// <summary>Points in the frame where engine slices and the framework hook their per-frame work.</summary>
public enum FramePhase
{
    /// <summary>Before behaviours' early updates (input is already polled).</summary>
    EarlyUpdate,

    /// <summary>After every behaviour's update.</summary>
    Update,

    /// <summary>After routines and scene loads stepped: loading-operation runners.</summary>
    AfterRoutines,

    /// <summary>Animation controllers.</summary>
    Animation,

    /// <summary>After every late update.</summary>
    LateUpdate,

    /// <summary>Before the render list is built (layout, canvases, uploads).</summary>
    PreRender,

    /// <summary>After the frame was handed to the renderer.</summary>
    PostRender,
}
