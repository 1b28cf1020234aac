/*
 * Debug mode is checked once, when BuildDebugButtons runs, so turning it on later adds no buttons
 * by itself. The unlock button flips a static switch and then sets each map location active or
 * inactive again from its own visibility rule.
 */
using System.Numerics;
using Orrowin.data;
using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;

namespace Orrowin.levels.worldmap;

/// <summary>The world map's two tester buttons, made only in debug mode: a test purchase and "unlock every level".</summary>
public sealed partial class WorldMap_UIEventHandler
{
    public const string k_testPurchaseButton = "TestPurchaseButton";
    public const string k_unlockAllButton = "UnlockAllLevelsButton";

    /// <summary>
    /// Both properties stay null when BuildDebugButtons returns early, so callers must check for
    /// null.
    /// </summary>
    public UiButton? TestPurchaseButton { get; private set; }
    public UiButton? UnlockAllLevelsButton { get; private set; }

    private void BuildDebugButtons(GameHost host, SceneObject root)
    {
        if (!GameDebugHelper.isDebugMode)
        {
            return;
        }
        TestPurchaseButton = DebugButton(host, root, k_testPurchaseButton, ScriptLocalization.Get("Debug/WorldMap_TestPurchase"), new Vector2(86f, 18f));
        // The options object is looked up at each click; while there is none, the click does
        // nothing.
        TestPurchaseButton.Clicked += _ => DebugOptions.Current?.InitConsole().TestPurchase();
        UnlockAllLevelsButton = DebugButton(host, root, k_unlockAllButton, ScriptLocalization.Get("Debug/WorldMap_UnlockAllLevels"), new Vector2(254f, 18f));
        UnlockAllLevelsButton.Clicked += _ => UnlockAllLevelsButtonClicked();
    }

    private static UiButton DebugButton(GameHost host, SceneObject root, string name, string text, Vector2 at)
    {
        UiButton button = new SceneObject(host, name, root).AddComponent(new UiButton { Color = new Color(90, 90, 100), CornerRadius = 12f, FontSize = 18f, Text = text });
        // Anchor and pivot (0, 0) are the top-left corner, since y grows downward here. With a
        // width of 156, the button at x 86 ends at 242, leaving 12 before the next at 254.
        button.AnchorMin = button.AnchorMax = button.Pivot = new Vector2(0f, 0f);
        button.Position = at;
        button.Size = new Vector2(156f, 56f);
        return button;
    }

    /// <summary>Every level unlocked for testing, or back: the switch flips and each location shows as it now should.</summary>
    public void UnlockAllLevelsButtonClicked()
    {
        // The switch flips before the map check, so it changes even when there is no map to
        // update.
        DEBUG.UnlockAllLevels = !DEBUG.UnlockAllLevels;
        if (Map is not { } map)
        {
            return;
        }
        foreach (WorldMapLocation location in map.worldMapLocations)
        {
            if (!location.IsDestroyed && location.IsValid)
            {
                location.SceneObject.SetActive(location.ShouldBeVisible());
            }
        }
    }
}
