using System.Collections.Immutable;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;

namespace Orrowin.platform;

/// <summary>
/// The store's purchase sheet: a small window over everything with the product's title and price and one
/// button per choice the store offers (buy, cancel, decline; a fake store also a store error and "buy, then
/// quit"). The choice goes back to the store, whose answer ends the purchase; the sheet closes at once.
/// </summary>
public sealed class StoreSheet : Component
{
    public const string k_objectName = "StoreSheet";
    public const string k_buttonPrefix = "StoreSheet_";
    public const int k_canvasSortOrder = 32100;

    public const string k_approve = "Approve";
    public const string k_cancel = "Cancel";
    public const string k_decline = "Decline";
    public const string k_unknown = "Unknown";
    public const string k_approveThenQuit = "ApproveThenQuit";

    private static readonly ImmutableArray<string> s_choices = [k_approve, k_cancel, k_decline, k_unknown, k_approveThenQuit];

    public static bool IsChoice(string choice) => s_choices.IndexOf(choice) >= 0;

    private StandInStore? m_store;
    private PlatformProduct? m_product;
    private string m_sheet = "";
    private bool m_answered;

    /// <summary>The choices this sheet offers, in button order.</summary>
    public IReadOnlyList<string> Choices { get; private set; } = [];

    /// <summary>Shows the sheet of one purchase; a choice the store does not offer has no button.</summary>
    public static StoreSheet Show(StandInStore store, PlatformProduct product, string sheet, string title, string price, IReadOnlyList<string> choices)
    {
        GameHost host = GameHost.Current;
        var root = new SceneObject(host, k_objectName);
        root.KeepAcrossScenes();
        root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        var shade = new SceneObject(host, "StoreSheetShade", root).AddComponent(new UiPanel { Color = new Color(0, 0, 0, 140), RaycastTarget = true });
        shade.SetStretch(0f);
        float height = 156f + 64f * choices.Count;
        var box = new SceneObject(host, "StoreSheetBox", root);
        box.AddComponent(new UiPanel { Color = new Color(245, 245, 248, 255), CornerRadius = 14f, RaycastTarget = true }).SetCentered(420f, height);
        Label(host, box, "StoreSheetHeader", ScriptLocalization.Get("Store/Sheet_Title"), 22f, new Color(40, 40, 50, 255)).SetRect(20f, 16f, 380f, 32f);
        Label(host, box, "StoreSheetProduct", title, 20f, new Color(60, 60, 70, 255)).SetRect(20f, 56f, 380f, 30f);
        Label(host, box, "StoreSheetPrice", price, 26f, new Color(20, 110, 60, 255)).SetRect(20f, 92f, 380f, 36f);
        StoreSheet sheetComponent = root.AddComponent<StoreSheet>();
        sheetComponent.m_store = store;
        sheetComponent.m_product = product;
        sheetComponent.m_sheet = sheet;
        sheetComponent.Choices = choices.ToArray();
        for (int i = 0; i < choices.Count; i++)
        {
            string choice = choices[i];
            Color color = choice == k_approve ? new Color(40, 130, 220, 255) : choice == k_approveThenQuit ? new Color(120, 90, 200, 255) : new Color(110, 110, 125, 255);
            UiButton button = new SceneObject(host, k_buttonPrefix + choice, box).AddComponent(new UiButton
            {
                Text = ScriptLocalization.Get("Store/Sheet_" + choice),
                FontSize = 20f,
                Color = color,
                CornerRadius = 10f,
            });
            button.SetRect(40f, 140f + 64f * i, 340f, 52f);
            button.Clicked += _ => sheetComponent.Choose(choice);
        }
        return sheetComponent;
    }

    private static UiLabel Label(GameHost host, SceneObject parent, string name, string text, float size, Color color) =>
        new SceneObject(host, name, parent).AddComponent(new UiLabel { Text = text, FontSize = size, Color = color, RaycastTarget = false });

    /// <summary>The player's choice: sent once, and the sheet goes.</summary>
    public void Choose(string choice)
    {
        if (m_answered || m_store == null || m_product == null)
        {
            return;
        }
        m_answered = true;
        m_store.Choose(m_product, m_sheet, choice);
        SceneObject.Destroy();
    }
}
