using Orrowin.Engine.Audio;
using Orrowin.foundation.framework;
using Orrowin.shell;
using Orrowin.shell.audio;

namespace Orrowin.levels.hud;

/// <summary>
/// The heads-up display's sounds by their audio-manager names; a bundle's name (one with "Bundle" in it) plays
/// the bundle's clips in sequence. A missing sound plays nothing.
/// </summary>
public static class HudSound
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        // At the most it keeps from the start: a sound played in a steady frame does not grow it.
        public readonly List<string> Played = new(k_playedKept + 1);
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    /// <summary>How many of the names played are kept.</summary>
    public const int k_playedKept = 200;

    /// <summary>The names played, newest last (for the log and tests).</summary>
    public static List<string> Played => F.Played;

    public static void Play(string name)
    {
        if (Record(name) is { } clip)
        {
            AudioManager.Instance!.Play(clip);
        }
    }

    /// <summary>At the world point under a widget (the camera's point when there is no widget).</summary>
    public static void PlayAtGui(string name, Orrowin.Engine.SceneObject? widget)
    {
        if (Record(name) is not { } clip)
        {
            return;
        }
        if (widget == null)
        {
            AudioManager.Instance!.Play(clip);
        }
        else
        {
            AudioManager.Instance!.PlayAtGui(clip, widget.Transform.Position);
        }
    }

    private static AudioClip? Record(string name)
    {
        Played.Add(name);
        if (Played.Count > k_playedKept)
        {
            Played.RemoveAt(0);
        }
        if (!AudioManager.Exists || AudioManager.Instance is not { } audio)
        {
            return null;
        }
        // The audio manager's rule: a name with "Bundle" in it is a bundle of clips.
        return name.Contains("Bundle", StringComparison.Ordinal)
            ? AudioBundle.GetClip(audio.GetBundleByVariableName(name), BundlePlayTypeID.Sequential)
            : audio.GetClipByVariableName(name);
    }
}
