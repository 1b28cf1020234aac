using Orrowin.services;

namespace Orrowin.Game.Tests.services.ads;

/// <summary>The native helper as an ad test sees it: the dialogs asked for (answered by the test) and the toasts.</summary>
internal sealed class RecordingAdNative : INative
{
    public List<(string Text, Action<bool> Answer)> Dialogs { get; } = new();
    public List<string> Toasts { get; } = new();

    public void ShowDialog(Action<bool> callback, string title, string content, string confirm, string cancel) =>
        Dialogs.Add((title + "|" + content + "|" + confirm + "|" + cancel, callback));

    public void Toast(string text) => Toasts.Add(text);
}
