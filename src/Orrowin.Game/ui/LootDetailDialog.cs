using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.ui;

/// <summary>The loot detail dialog of one loot orb ("BubbleDisplay").</summary>
public sealed class LootDetailDefinition : ModalDialogDefinition
{
    public const string k_template = "BubbleDisplay";

    public DrawnObject targetLoot;

    public LootDetailDefinition(DrawnObject orb) : base(k_template) => targetLoot = orb;
}

/// <summary>One item cell of the loot detail dialog: the item's name and level, and its choose mark.</summary>
public sealed class Component_LootDetailItem : Component
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public bool NeedChosenItem;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    /// <summary>Set to false whenever a dialog opens.</summary>
    public static bool NeedChosenItem { get => F.NeedChosenItem; set => F.NeedChosenItem = value; }

    public string prefabName = "";
    public UiButton? button;
    public UiPanel? toggle;

    /// <summary>The item's picture on the cell, and its name under it.</summary>
    public Component_WUI_DrawnObjectIcon? icon;
    public UiLabel? nameLabel;
    private bool m_chosen;

    public event Action<Component_LootDetailItem>? onClick;

    public void ShowPrefab(string name)
    {
        prefabName = name;
        string text = MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? def) ? def.Name : name;
        if (nameLabel != null)
        {
            nameLabel.Text = text;
        }
        if (icon != null && def != null)
        {
            DrawnObject.CreateIcon_ForWUI(name, icon, true);
        }
    }

    public bool IsChosen() => m_chosen;

    public void UpdateStatus(bool isChosen)
    {
        m_chosen = isChosen;
        toggle?.SceneObject.SetActive(isChosen);
    }

    /// <summary>With single cracking the cell takes its item out; otherwise a click chooses it (a long look shows its information).</summary>
    public void OnItemClick()
    {
        if (Game.CrackSingle)
        {
            onClick?.Invoke(this);
            return;
        }
        UpdateStatus(!m_chosen);
    }

    /// <summary>The item's information: its name, its level and its description (a dragon's power); nothing for an egg.</summary>
    public void ShowInfoForBonusItem()
    {
        if (!MatchObjectDefinition.Definitions.TryGetValue(prefabName, out MatchObjectDefinition? def))
        {
            GuiManager.ErrorMessage("找不到该预制体的 物品定义" + prefabName);
            return;
        }
        if (def.IsEgg)
        {
            return;
        }
        string body = def.VisibleLevel > 0
            ? ScriptLocalization.Get("Script/ObjectLevelLabel_WithNumber").Replace("{0}", def.VisibleLevel.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal) + "\n"
            : "";
        body += def is MonsterDefinition ? ScriptLocalization.Get("Script/DragonPower") + ": " + def.DragonPower : def.DescriptionShort_Base;
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(def.Name, body, ScriptLocalization.Script.Button_Okay, true, def, false, null),
            PopupAdditionMode.STACK);
    }
}

/// <summary>
/// The loot detail dialog: every item inside a loot orb, with the choice to burst the whole orb, take out only
/// the chosen items, or burst every orb on the board (with cracking all on).
/// </summary>
public sealed class Component_LootDetailModel : Component, IModalDialog
{
    public DrawnObject? drawnObject;
    public SceneObject? Grid;

    /// <summary>The list the grid scrolls in: three rows show at once, the rest scroll up into view.</summary>
    public UiScrollView? GridScroll;
    public UiLabel? TipsForSingle;
    public UiButton? OpenBundle1Button;
    public UiButton? OpenBundle2Button;
    public UiButton? CrachAllBundlesButton;
    public UiButton? TakeChosenButton;
    public readonly List<Component_LootDetailItem> items = new();

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        TipsForSingle?.SceneObject.SetActive(Game.CrackSingle);
        drawnObject = (definition as LootDetailDefinition)?.targetLoot;
        Component_LootDetailItem.NeedChosenItem = false;
        foreach (Component_LootDetailItem old in items)
        {
            old.SceneObject.Host.Destroy(old.SceneObject);
        }
        items.Clear();
        List<string> names = drawnObject is { IsDestroyed: false } orb ? orb.CustomLootBundle.GetAllItems() : [];
        for (int i = 0; i < names.Count && Grid != null; i++)
        {
            Component_LootDetailItem cell = LootDetailView.ItemCell(Grid, i);
            cell.ShowPrefab(names[i]);
            cell.UpdateStatus(false);
            cell.onClick += OnClickSingleItem;
            items.Add(cell);
        }
        LootDetailView.FitGrid(this, items.Count);
        OpenBundle1Button?.SceneObject.SetActive(!Game.CrackAll);
        OpenBundle2Button?.SceneObject.SetActive(Game.CrackAll);
        CrachAllBundlesButton?.SceneObject.SetActive(Game.CrackAll);
    }

    private void Hide() => Component_WUI_UITransition.HideOrDeactivate(SceneObject);

    public void OpenBundle()
    {
        drawnObject?.TriggerTapBehavior();
        Hide();
    }

    public void CrackAllBundle()
    {
        PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.Simple2Button(ScriptLocalization.Dialogs.Settings_OpenTipsButton,
            ScriptLocalization.Get("Script/BubbleUI_4"), ScriptLocalization.Script.Button_Okay, true, () =>
            {
                DrawnObject.TapAllLootOrb();
                PopupManager.RemoveFromQueue(LootDetailDefinition.k_template);
            }), PopupAdditionMode.STACK);
        Hide();
    }

    public void onCrackSelecte()
    {
        List<Component_LootDetailItem> chosen = items.FindAll(static i => i.IsChosen());
        if (chosen.Count == 0)
        {
            ToastMgr.Instance?.Toast(ScriptLocalization.Get("Script/BubbleUI_4"));
            return;
        }
        CrackSelectedItem(chosen);
    }

    public void OnClickSingleItem(Component_LootDetailItem cell) => CrackSelectedItem([cell]);

    public void CrackSelectedItem(List<Component_LootDetailItem> chosen)
    {
        if (drawnObject is not { IsDestroyed: false } orb)
        {
            Hide();
            return;
        }
        if (chosen.Count == items.Count)
        {
            OpenBundle();
            return;
        }
        foreach (Component_LootDetailItem cell in chosen)
        {
            DrawnObject? dropped = orb.CustomLootBundle.TryDropOne_CheckFreeCells(cell.prefabName);
            if (dropped == null)
            {
                ToastMgr.Instance?.Toast(ScriptLocalization.Get("Script/Info_NotEnoughSpace"));
                break;
            }
            PositionTapSpawn(dropped, false);
        }
        orb.CustomLootBundle.TriggerChanged();
        Hide();
    }

    /// <summary>A taken-out item starts at the orb and swoops to the nearest free place of its size.</summary>
    public void PositionTapSpawn(DrawnObject obj, bool autoOrb)
    {
        if (drawnObject == null)
        {
            return;
        }
        Vector2 from = obj.MatchDefinition?.SpawnAtSpawnersRoot == true ? drawnObject.Position2D : drawnObject.DrawnPosition2D;
        obj.SetRootPosition(from.X, from.Y, drawnObject.Z);
        obj.MainInitialization();
        if (autoOrb)
        {
            Globals.SwoopDropToFreeMetaCell_OrShoveIntoOrb(obj, false);
        }
        else
        {
            Globals.SwoopDropToFreeMetaCell(obj);
        }
    }
}

/// <summary>Builds the "BubbleDisplay" template: a grid of item cells and the dialog's buttons.</summary>
public static class LootDetailView
{
    public static readonly Vector2 k_size = new(620f, 520f);
    private const int k_columns = 4;
    private const float k_cellW = 130f, k_cellH = 76f, k_pictureH = 50f, k_gap = 12f, k_inset = 4f;

    /// <summary>The rows the list shows at once, above the dialog's buttons; an orb with more items scrolls.</summary>
    public const int k_rowsShown = 3;

    /// <summary>The list's place in the dialog: under the tip line, above the highest button.</summary>
    public static readonly Rect k_gridArea = new(24f - k_inset, 100f - k_inset, k_columns * (k_cellW + k_gap) - k_gap + 2f * k_inset,
        k_rowsShown * (k_cellH + k_gap) - k_gap + 2f * k_inset);

    public static void Register() => PrefabDB.RegisterResource(LootDetailDefinition.k_template, Build);

    private static SceneObject Build(GameHost host, SceneObject? parent)
    {
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, LootDetailDefinition.k_template, k_size);
        var model = dialog.AddComponent<Component_LootDetailModel>();
        DialogTemplates.Header(host, dialog, 28f, k_size.X).Text = ScriptLocalization.Get("Script/BubbleUI_Title");
        model.TipsForSingle = new SceneObject(host, "TipsForSingle", dialog).AddComponent(new UiLabel { FontSize = 18f, Color = DialogTemplates.k_headerColor });
        model.TipsForSingle.SetRect(28f, 66f, k_size.X - 56f, 24f);
        model.TipsForSingle.Text = ScriptLocalization.Get("Script/BubbleUI_Single");
        var scroll = new SceneObject(host, "GridScroll", dialog);
        model.GridScroll = scroll.AddComponent(new UiScrollView { Vertical = true, Horizontal = false, WheelStep = k_cellH + k_gap });
        model.GridScroll.SetRect(k_gridArea.X, k_gridArea.Y, k_gridArea.Width, k_gridArea.Height);
        model.Grid = new SceneObject(host, "Grid", scroll);
        model.Grid.AddComponent<UiRect>().SetRect(0f, 0f, k_gridArea.Width, k_gridArea.Height);
        const float buttonY = 520f - 52f - 24f, w = 170f, h = 52f;
        model.OpenBundle1Button = Button(host, dialog, "OpenBundle1Button", DialogTemplates.k_greenButtonColor, (k_size.X - w) / 2f + 100f, buttonY, w, h, "Script/BubbleUI_Open", model.OpenBundle);
        model.OpenBundle2Button = Button(host, dialog, "OpenBundle2Button", DialogTemplates.k_greenButtonColor, k_size.X / 2f + 10f, buttonY, w, h, "Script/BubbleUI_Open", model.OpenBundle);
        model.CrachAllBundlesButton = Button(host, dialog, "CrachAllBundlesButton", DialogTemplates.k_blueButtonColor, k_size.X - w - 24f, buttonY - h - 12f, w, h, "Script/BubbleUI_OpenAll", model.CrackAllBundle);
        model.TakeChosenButton = Button(host, dialog, "TakeChosenButton", DialogTemplates.k_neutralButtonColor, 24f, buttonY, w, h, "Script/BubbleUI_TakeChosen", model.onCrackSelecte);
        return dialog;
    }

    private static UiButton Button(GameHost host, SceneObject dialog, string name, Color color, float x, float y, float w, float h, string term, Action onClick)
    {
        UiButton button = DialogTemplates.Button(host, dialog, name, color, x, y, w, h);
        button.Text = ScriptLocalization.Get(term);
        button.Clicked += _ => onClick();
        return button;
    }

    /// <summary>The grid as tall as its rows (at least the list's own height), scrolled back to its top.</summary>
    internal static void FitGrid(Component_LootDetailModel model, int count)
    {
        int rows = (count + k_columns - 1) / k_columns;
        float height = MathF.Max(k_gridArea.Height, rows * (k_cellH + k_gap) - k_gap + 2f * k_inset);
        model.Grid?.GetComponent<UiWidget>()?.SetRect(0f, 0f, k_gridArea.Width, height);
        if (model.GridScroll != null)
        {
            // Without the open-all button above the others the list shows half a row more: a cut row tells that it scrolls.
            float shown = Game.CrackAll ? k_gridArea.Height : k_gridArea.Height + (k_cellH + k_gap) * 0.5f;
            model.GridScroll.SetRect(k_gridArea.X, k_gridArea.Y, k_gridArea.Width, shown);
            model.GridScroll.ScrollPosition = Vector2.Zero;
        }
    }

    internal static Component_LootDetailItem ItemCell(SceneObject grid, int index)
    {
        GameHost host = grid.Host;
        float x = k_inset + index % k_columns * (k_cellW + k_gap);
        float y = k_inset + index / k_columns * (k_cellH + k_gap);
        var node = new SceneObject(host, "Item_" + index.ToString(CultureInfo.InvariantCulture), grid);
        var cell = node.AddComponent<Component_LootDetailItem>();
        cell.button = node.AddComponent(new UiButton { Color = DialogTemplates.k_neutralButtonColor, CornerRadius = 8f });
        cell.button.SetRect(x, y, k_cellW, k_cellH);
        cell.button.Clicked += _ => cell.OnItemClick();
        // The picture over the upper part of the cell, the name under it (both placed within the cell).
        var picture = new SceneObject(host, "Picture", node);
        picture.AddComponent(new UiObjectView { RaycastTarget = false }).SetRect((k_cellW - k_pictureH) / 2f, 2f, k_pictureH, k_pictureH);
        cell.icon = picture.AddComponent<Component_WUI_DrawnObjectIcon>();
        cell.icon.m_scale = 1.6f;
        cell.nameLabel = new SceneObject(host, "Name", node).AddComponent(new UiLabel { FontSize = 14f, Color = Color.White, RaycastTarget = false });
        cell.nameLabel.SetRect(4f, k_pictureH, k_cellW - 8f, k_cellH - k_pictureH - 2f);
        var mark = new SceneObject(host, "Chosen", node);
        cell.toggle = mark.AddComponent(new UiPanel { Color = DialogTemplates.k_greenButtonColor, CornerRadius = 6f });
        cell.toggle.SetRect(k_cellW - 22f, 4f, 18f, 18f);
        return cell;
    }
}
