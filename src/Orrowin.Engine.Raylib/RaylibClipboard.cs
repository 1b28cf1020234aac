using Orrowin.Engine.Platform;

namespace Orrowin.Engine.Raylib;

/// <summary>The window's system clipboard; Raylib is called on the main thread only.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => global::Raylib_cs.Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => global::Raylib_cs.Raylib.SetClipboardText(text ?? "");
}
