/*
 * Shows one reward as a row, filled from an object definition, a tier and a flag for whether the
 * player is entitled to it. Build creates the widgets, hands them to the component and leaves the
 * check, cross, stars and notes hidden. SetInfo comes after it and switches on those that apply,
 * relying on Build for the hidden state of the others.
 */
using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;

namespace Orrowin.ui;

/// <summary>The tier a reward of a reward list belongs to.</summary>
public enum RewardTierID
{
    Free = 0,
    Elite = 1,
    Exalted = 2,
}

/// <summary>
/// One reward of a reward list: its object, name, level, description and rarity, its tier's stars and whether
/// the player is entitled to it (a green check, or a red cross with grey texts and the tier's "only" note).
/// No step of the game fills one yet; the dialog showcase shows two.
/// </summary>
public sealed class Component_WUI_RewardScrollItem : Component
{
    public static readonly Color k_disabledText = Color.FromFloats(0.5f, 0.5f, 0.5f, 1f);

    public UiButton? m_button;
    public Component_WUI_DrawnObjectIcon? m_drawnRewardItemIcon;
    public UiLabel? m_itemName, m_itemLevel, m_itemDesc, m_rarity, m_eliteOnly, m_exaltedOnly;
    public SceneObject? m_redX, m_greenCheck, m_eliteStars, m_exaltedStars;

    public void SetInfo(MatchObjectDefinition def, RewardTierID tier, bool enabled)
    {
        if (m_button != null)
        {
            m_button.Interactable = enabled;
        }
        (enabled ? m_greenCheck : m_redX)?.SetActive(true);
        // An icon is made only for a prefab name found in Definitions; a null, empty or unknown
        // name leaves the slot as it was.
        if (m_drawnRewardItemIcon != null && !string.IsNullOrEmpty(def.PrefabName) && MatchObjectDefinition.Definitions.ContainsKey(def.PrefabName))
        {
            objects.DrawnObject.CreateIcon_ForWUI(def.PrefabName, m_drawnRewardItemIcon, true);
        }
        if (m_itemName != null)
        {
            m_itemName.Text = def.Name;
            // An entitled reward takes its rarity's formatting and one without rarity keeps the
            // label's present look. A reward the player is not entitled to is grey whatever its
            // rarity.
            if (enabled && def.Rarity != null)
            {
                def.Rarity.FormatRarityLabel(m_itemName);
            }
            else if (!enabled)
            {
                Grey(m_itemName);
            }
        }
        if (m_itemLevel != null)
        {
            // Level 3 gives the localized label, a space and "3"; zero or less gives an empty
            // text.
            m_itemLevel.Text = def.VisibleLevel > 0 ? ScriptLocalization.Get("Script/ObjectLevelLabel") + " " + def.VisibleLevel.ToString(CultureInfo.InvariantCulture) : "";
        }
        if (m_itemDesc != null)
        {
            m_itemDesc.Text = def.DescriptionShort_Base;
        }
        if (!enabled)
        {
            Grey(m_itemLevel);
            Grey(m_itemDesc);
        }
        // Done for a greyed row too, so the rarity stays readable as such. Without a rarity the
        // label is left untouched.
        if (m_rarity != null && def.Rarity != null)
        {
            def.Rarity.FormatRarityLabel(m_rarity, def.Rarity.Name);
        }
        // Free has no case, as it carries neither stars nor a note. An Elite reward shows its
        // stars either way, and its note only when the player is not entitled to it.
        switch (tier)
        {
            case RewardTierID.Exalted:
                m_exaltedStars?.SetActive(true);
                m_exaltedOnly?.SceneObject.SetActive(!enabled);
                break;
            case RewardTierID.Elite:
                m_eliteStars?.SetActive(true);
                m_eliteOnly?.SceneObject.SetActive(!enabled);
                break;
        }
    }

    /// <summary>
    /// Accepts null, so SetInfo can pass optional labels unchecked. Colour and effect both change,
    /// since a shadow or outline would otherwise stay behind the grey text.
    /// </summary>
    private static void Grey(UiLabel? label)
    {
        if (label == null)
        {
            return;
        }
        label.Color = k_disabledText;
        label.Effect = UiLabelEffect.None;
    }

    public static readonly Vector2 k_size = new(520f, 96f);

    /// <summary>A row with its parts, hidden ones as a template leaves them (the check, the cross, the stars, the notes).</summary>
    public static Component_WUI_RewardScrollItem Build(GameHost host, SceneObject parent, string name)
    {
        var root = new SceneObject(host, name, parent);
        root.AddComponent(new UiPanel { Color = new Color(40, 46, 66), CornerRadius = 10f }).SetRect(0f, 0f, k_size.X, k_size.Y);
        var row = root.AddComponent<Component_WUI_RewardScrollItem>();
        // Transparent and stretched over the row, so the whole row can be pressed while the panel
        // stays visible. Label and Mark turn RaycastTarget off so that their texts, which lie
        // above it, don't take the press.
        row.m_button = new SceneObject(host, "Button", root).AddComponent(new UiButton { Color = new Color(0, 0, 0, 0), HoverTint = Color.White, PressedTint = Color.White });
        row.m_button.SetStretch();
        var icon = new SceneObject(host, "Icon", root);
        icon.AddComponent(new UiObjectView()).SetRect(8f, 8f, 80f, 80f);
        row.m_drawnRewardItemIcon = icon.AddComponent<Component_WUI_DrawnObjectIcon>();
        row.m_itemName = Label(host, root, "Name", 100f, 8f, 240f, 28f, 22f);
        row.m_itemLevel = Label(host, root, "Level", 100f, 38f, 120f, 22f, 16f);
        row.m_rarity = Label(host, root, "Rarity", 230f, 38f, 120f, 22f, 16f);
        row.m_itemDesc = Label(host, root, "Description", 100f, 62f, 300f, 26f, 15f);
        // Shares its place with the Exalted note, as the two sets of stars share theirs and the
        // check shares the cross's. That works because one SetInfo call picks one of each pair.
        row.m_eliteOnly = Label(host, root, "EliteOnly", 360f, 62f, 150f, 26f, 15f);
        row.m_eliteOnly.Text = ScriptLocalization.Get("Script/RewardTier_EliteOnly");
        row.m_exaltedOnly = Label(host, root, "ExaltedOnly", 360f, 62f, 150f, 26f, 15f);
        row.m_exaltedOnly.Text = ScriptLocalization.Get("Script/RewardTier_ExaltedOnly");
        row.m_eliteStars = Mark(host, root, "EliteStars", "\u2605\u2605", 360f, new Color(120, 200, 255));
        row.m_exaltedStars = Mark(host, root, "ExaltedStars", "\u2605\u2605\u2605", 360f, new Color(255, 200, 60));
        row.m_greenCheck = Mark(host, root, "GreenCheck", "\u2714", 470f, new Color(90, 200, 100));
        row.m_redX = Mark(host, root, "RedX", "\u2716", 470f, new Color(220, 70, 60));
        // Label leaves its object active, unlike Mark, so the two notes have to be hidden here.
        row.m_eliteOnly.SceneObject.SetActive(false);
        row.m_exaltedOnly.SceneObject.SetActive(false);
        return row;
    }

    private static UiLabel Label(GameHost host, SceneObject root, string name, float x, float y, float w, float h, float size)
    {
        var label = new SceneObject(host, name, root).AddComponent(new UiLabel { FontSize = size, Color = Color.White, HorizontalAlign = UiTextAlign.Start, RaycastTarget = false });
        label.SetRect(x, y, w, h);
        return label;
    }

    private static SceneObject Mark(GameHost host, SceneObject root, string name, string text, float x, Color color)
    {
        var label = new SceneObject(host, name, root).AddComponent(new UiLabel { Text = text, FontSize = 26f, Color = color, RaycastTarget = false });
        // Grows by 20 per further character: one mark is 40 wide, two stars 60, three stars 80.
        // Three stars from 360 thus end at 440, clear of the check or cross at 470.
        label.SetRect(x, 8f, 40f + (text.Length - 1) * 20f, 40f);
        label.SceneObject.SetActive(false);
        return label.SceneObject;
    }
}
