/*
 * Shows one line of an order and answers whether the board holds enough for it. Build makes the
 * nodes once, wires the press and leaves the line hidden through Reset; Init then fills it for a
 * template and a count, and Reset empties it again, so the same line serves order after order. The
 * owned number is a snapshot taken in Init: CanSubmit, the tick and the texts go by it and do not
 * follow the board until the next Init.
 */
using System.Globalization;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.ui;

namespace Orrowin.creatures.workers;

/// <summary>
/// One line of an order: the item's picture and name, the count asked for, how many living ones the board
/// holds, and a tick once there are enough. A press on the line shows the item's description.
/// </summary>
public sealed class Component_OrderItem : Component
{
    /// <summary>
    /// The dialog builder adds a gap of 8 to this to place the lines under each other, so a change
    /// here moves the second line too.
    /// </summary>
    public const float k_height = 50f;

    public UiImage? icon;
    public UiLabel? labelName;
    public UiLabel? lableCount;
    public UiLabel? progressLabel;
    public SceneObject? SpCheck;
    public string prefabName = "";
    public int cnt;
    public int owned;
    private MatchObjectDefinition? _definition;

    /// <summary>Fills the line for the template and count; the board's living, active objects of it count as owned.</summary>
    public void Init(string template, int count)
    {
        // Reset hides the whole node, so a reused line has to be switched on again.
        SceneObject.SetActive(true);
        prefabName = template;
        cnt = count;
        // Null when the template has no definition; the line then shows the template as its name
        // and a press on it does nothing.
        _definition = FarmAreaMgr.GetItemDefinition(template);
        if (icon != null)
        {
            icon.Sprite = template;
        }
        SetText(labelName, _definition?.Name ?? template);
        SetText(lableCount, "x" + count.ToString(CultureInfo.InvariantCulture));
        owned = FarmAreaMgr.GetCountOfRequestedItemAvailableInLevel(_definition)?.Count ?? 0;
        // Asked for 3 with 2 on the board: the _23 text, no tick, "x3" visible. With 3 on the
        // board: the _22 text, the tick, and the count hidden. Both texts get the count as {0} and
        // the owned number as {1}.
        string term = owned < count ? "Script/HomeExplore_23" : "Script/HomeExplore_22";
        SetText(progressLabel, string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get(term), count, owned));
        SpCheck?.SetActive(owned >= count);
        lableCount?.SceneObject.SetActive(owned < count);
    }

    public bool CanSubmit() => owned >= cnt;

    public void ShowItemInfo()
    {
        if (_definition == null)
        {
            return;
        }
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(_definition.Name, _definition.DescriptionShort_Base, ScriptLocalization.Script.Button_Okay, true,
            _definition, false, null), PopupAdditionMode.STACK);
    }

    /// <summary>An empty slot: no texts, no tick, hidden.</summary>
    public void Reset()
    {
        prefabName = "";
        // Two zeros make CanSubmit true for an empty slot, so its answer counts only after Init.
        cnt = owned = 0;
        _definition = null;
        SetText(labelName, "");
        SetText(lableCount, "");
        SetText(progressLabel, "");
        SpCheck?.SetActive(false);
        SceneObject.SetActive(false);
    }

    private static void SetText(UiLabel? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    /// <summary>A line at (x, y) of the parent, <paramref name="width"/> wide.</summary>
    internal static Component_OrderItem Build(GameHost host, SceneObject parent, string name, float x, float y, float width)
    {
        var node = new SceneObject(host, name, parent);
        var button = node.AddComponent(new UiButton { Color = new Color(230, 218, 190), CornerRadius = 8f });
        button.SetRect(x, y, width, k_height);
        var item = node.AddComponent<Component_OrderItem>();
        // The handler reads the definition at the moment of the press, so wiring it once serves
        // each later Init.
        button.Clicked += _ => item.ShowItemInfo();
        item.icon = new SceneObject(host, "icon", node).AddComponent(new UiImage { RaycastTarget = false });
        item.icon.SetRect(6f, 3f, 44f, 44f);
        // At the dialogs' line width of 520 the name runs from 58 to 292, the count starts there,
        // the progress text ends at 470 and the tick stands at 480 to 504.
        item.labelName = Label(host, node, "labelName", 58f, width * 0.45f, UiTextAlign.Start);
        item.lableCount = Label(host, node, "lableCount", 58f + width * 0.45f, 60f, UiTextAlign.Start);
        item.progressLabel = Label(host, node, "progressLabel", width - 190f, 140f, UiTextAlign.End);
        item.SpCheck = new SceneObject(host, "SpCheck", node);
        item.SpCheck.AddComponent(new UiPanel { Color = DialogTemplates.k_greenButtonColor, CornerRadius = 6f, RaycastTarget = false }).SetRect(width - 40f, 13f, 24f, 24f);
        item.Reset();
        return item;
    }

    private static UiLabel Label(GameHost host, SceneObject node, string name, float x, float w, UiTextAlign align)
    {
        var label = new SceneObject(host, name, node).AddComponent(new UiLabel
        {
            FontSize = 18f,
            Color = DialogTemplates.k_parchmentTextColor,
            HorizontalAlign = align,
            RaycastTarget = false,
        });
        label.SetRect(x, 10f, w, 30f);
        return label;
    }
}
