using Orrowin.Engine;
using Orrowin.Engine.Audio;
using Orrowin.Engine.Raylib;
using Orrowin.Engine.Resources;

namespace Orrowin.Desktop;

/// <summary>
/// The desktop's sound: the sound index the art build wrote under the content folder, and the audio module
/// over Raylib's device reading its clips. A machine without a sound card (a CI box under a virtual display)
/// gets a device that stays silent.
/// </summary>
public static class DesktopSound
{
    public const string k_soundFolder = "sounds";

    /// <summary>The index under the content folder, or null (said on the console) when there is none or it cannot be read.</summary>
    public static SoundIndex? OpenIndex(string contentRoot)
    {
        string folder = Path.Combine(contentRoot, k_soundFolder);
        try
        {
            if (SoundIndex.Open(folder) is { } index)
            {
                return index;
            }
            Console.Error.WriteLine($"[audio] no sound index in '{folder}'; the game runs silent.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine($"[audio] the sound index in '{folder}' could not be read ({ex.Message}); the game runs silent.");
        }
        return null;
    }

    /// <summary>The audio module, made on the main thread once the window exists; none without an index.</summary>
    public static EngineModule? CreateModule(SoundIndex? index) =>
        index == null ? null : new AudioModule(new RaylibAudioDevice(), index.ReadClip);
}
