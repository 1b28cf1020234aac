using Orrowin.Engine;
using Orrowin.Engine.Routines;

namespace Orrowin.foundation.framework;

/// <summary>Waits of the framework's routines.</summary>
public static class FrameWait
{
    /// <summary>
    /// Resumes in a later frame than the one that yields it, even when the routine was started from an
    /// update of this frame (a plain one-frame wait would resume in this frame's routine phase).
    /// </summary>
    public static object? NextFrame()
    {
        if (!GameHost.HasCurrent)
        {
            return null;
        }
        EngineTime time = GameHost.Current.Time;
        int frame = time.FrameCount;
        return Wait.Until(() => time.FrameCount > frame);
    }
}
