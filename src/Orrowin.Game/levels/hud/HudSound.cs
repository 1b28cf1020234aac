using Orrowin.shell;
using Orrowin.shell.audio;

namespace Orrowin.levels.hud;

/// <summary>The heads-up display's sounds by their audio-manager names; a missing sound plays nothing.</summary>
public static class HudSound
{
    /// <summary>The names played, newest last (for the log and tests).</summary>
    public static readonly List<string> Played = new();

    public static void Play(string name)
    {
        Played.Add(name);
        if (Played.Count > 200)
        {
            Played.RemoveAt(0);
        }
        if (AudioManager.Exists && AudioManager.Instance is { } audio && audio.GetClipByVariableName(name) is { } clip)
        {
            audio.Play(clip);
        }
    }

    public static void ResetStatics() => Played.Clear();
}
