using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;

namespace Orrowin.Game.Tests.Driver;

/// <summary>What a player reads of the ad services' short notices and native dialogs.</summary>
public sealed partial class GameDriver
{
    /// <summary>The texts of the toasts on screen now.</summary>
    public List<string> Toasts() => Read(() => Host.FindAll<PoolItem>()
        .Where(t => t.SceneObject.ActiveInHierarchy)
        .SelectMany(t =>
        {
            var labels = new List<UiLabel>();
            t.SceneObject.GetComponentsInChildren(labels);
            return labels.Select(l => l.Text).Take(1);
        })
        .ToList());

    /// <summary>The header and body of the dialog in front (none when no dialog shows).</summary>
    public (string Header, string Body)? DialogText() => Read<(string, string)?>(() =>
    {
        if (PopupManager.CurrentDefinition == null)
        {
            return null;
        }
        UiLabel? Label(string name) => Host.FindAll<UiLabel>().LastOrDefault(l => l.SceneObject.Name == name && l.SceneObject.ActiveInHierarchy);
        return (Label("Header")?.Text ?? "", Label("Body")?.Text ?? "");
    });
}
