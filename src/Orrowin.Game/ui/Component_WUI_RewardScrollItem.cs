/*
 * Builds and fills one row of a reward list. Create makes all the widgets at fixed places with the
 * tier and entitlement marks hidden, and SetInfo then writes the reward's texts and switches on
 * the marks that apply. SetInfo does not switch off the check, the cross or the stars, so it
 * counts on a row fresh from Create; filling a used row could leave marks of the previous reward
 * showing.
 */
using System.Globalization;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.objects;

namespace Orrowin.ui;

/// <summary>The tier of a reward in a reward list: for everyone, or only for the elite or exalted pass.</summary>
public enum RewardTierID
{
    /// <summary>
    /// Being zero, this is also the value of an unset tier, and it adds neither stars nor a note to
    /// the row.
    /// </summary>
    Free = 0,
    Elite = 1,
    Exalted = 2,
}

/// <summary>
/// One row of a reward list: the reward object with its name, level, description and rarity, and its tier; a row the
/// player is not entitled to shows a red cross and grey texts, with the "elite only" or "exalted only" note of its tier.
/// </summary>
public sealed class Component_WUI_RewardScrollItem : Component
{
    /// <summary>
    /// Replaces the text colours of a row the player is not entitled to.
    /// </summary>
    public static readonly Color k_disabledGrey = Color.FromFloats(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>
    /// Mark also measures from this width, so the check and the cross follow the right edge if it
    /// changes.
    /// </summary>
    public const float k_width = 420f;
    public const float k_height = 96f;

    public UiButton? m_button;
    public Component_WUI_DrawnObjectIcon? m_drawnRewardItemIcon;
    public UiLabel? m_itemName, m_itemLevel, m_itemDesc, m_rarity, m_eliteOnly, m_exaltedOnly;
    public SceneObject? m_redX, m_greenCheck, m_eliteStars, m_exaltedStars;

    /// <summary>A row with its widgets under the parent, at the given top-left corner.</summary>
    public static Component_WUI_RewardScrollItem Create(GameHost host, SceneObject parent, float x, float y)
    {
        var node = new SceneObject(host, "RewardScrollItem", parent);
        node.AddComponent<UiRect>().SetRect(x, y, k_width, k_height);
        Component_WUI_RewardScrollItem row = node.AddComponent<Component_WUI_RewardScrollItem>();
        // Made first and stretched over the whole row, so the other widgets draw on top of it.
        // They have RaycastTarget off, so the button gets presses anywhere in the row.
        row.m_button = new SceneObject(host, "Button", node).AddComponent(new UiButton { Color = new Color(46, 56, 84), CornerRadius = 10f, Text = "" });
        row.m_button.SetStretch(0f);
        var icon = new SceneObject(host, "RewardIcon", node);
        icon.AddComponent(new UiObjectView { RaycastTarget = false }).SetRect(8f, 8f, 80f, 80f);
        row.m_drawnRewardItemIcon = icon.AddComponent<Component_WUI_DrawnObjectIcon>();
        row.m_itemName = Label(host, node, "Name", 18f, 96f, 6f, 200f, 26f);
        row.m_itemLevel = Label(host, node, "Level", 14f, 96f, 32f, 200f, 20f);
        row.m_itemDesc = Label(host, node, "Description", 13f, 96f, 52f, 230f, 40f);
        row.m_itemDesc.Wrap = true;
        row.m_rarity = Label(host, node, "Rarity", 14f, 300f, 6f, 110f, 22f);
        // The elite and exalted notes share one place, which works because a row has a single tier
        // and SetInfo shows at most one of them.
        row.m_eliteOnly = Label(host, node, "EliteOnly", 13f, 300f, 62f, 110f, 26f);
        row.m_eliteOnly.Text = ScriptLocalization.Get("Script/Reward_EliteOnly");
        row.m_exaltedOnly = Label(host, node, "ExaltedOnly", 13f, 300f, 62f, 110f, 26f);
        row.m_exaltedOnly.Text = ScriptLocalization.Get("Script/Reward_ExaltedOnly");
        // One star for elite and two for exalted, again in a shared place.
        row.m_eliteStars = Stars(host, node, "EliteStars", 1);
        row.m_exaltedStars = Stars(host, node, "ExaltedStars", 2);
        row.m_greenCheck = Mark(host, node, "GreenCheck", new Color(90, 200, 110));
        row.m_redX = Mark(host, node, "RedX", new Color(220, 60, 60));
        // Everything that depends on tier or entitlement starts hidden, because SetInfo mostly
        // only switches things on.
        row.m_eliteOnly.SceneObject.SetActive(false);
        row.m_exaltedOnly.SceneObject.SetActive(false);
        row.m_eliteStars.SetActive(false);
        row.m_exaltedStars.SetActive(false);
        row.m_redX.SetActive(false);
        row.m_greenCheck.SetActive(false);
        return row;
    }

    private static UiLabel Label(GameHost host, SceneObject parent, string name, float size, float x, float y, float w, float h)
    {
        UiLabel label = new SceneObject(host, name, parent).AddComponent(new UiLabel { FontSize = size, Color = Color.White, HorizontalAlign = UiTextAlign.Start, RaycastTarget = false });
        label.SetRect(x, y, w, h);
        return label;
    }

    /// <summary>
    /// Draws a group of round dots under one parent, so that the whole group is shown or hidden
    /// with a single call.
    /// </summary>
    private static SceneObject Stars(GameHost host, SceneObject parent, string name, int count)
    {
        var stars = new SceneObject(host, name, parent);
        stars.AddComponent<UiRect>().SetRect(300f, 32f, 110f, 24f);
        for (int i = 0; i < count; i++)
        {
            // Each dot is 20 wide on a step of 26, so two dots start at x = 0 and 26 with a gap of
            // 6; a corner radius of half the width makes them round.
            new SceneObject(host, "Star", stars).AddComponent(new UiPanel { Color = new Color(255, 210, 80), CornerRadius = 10f, RaycastTarget = false })
                .SetRect(i * 26f, 2f, 20f, 20f);
        }
        return stars;
    }

    /// <summary>
    /// The check and the cross are both coloured dots in the same corner, at x = 420 - 30 = 390, so
    /// only their colour tells them apart.
    /// </summary>
    private static SceneObject Mark(GameHost host, SceneObject parent, string name, Color color)
    {
        var mark = new SceneObject(host, name, parent);
        mark.AddComponent(new UiPanel { Color = color, CornerRadius = 9f, RaycastTarget = false }).SetRect(k_width - 30f, 8f, 18f, 18f);
        return mark;
    }

    /// <summary>Shows the reward of the tier, entitled or not.</summary>
    public void SetInfo(MatchObjectDefinition def, RewardTierID tier, bool enabled)
    {
        if (m_button != null)
        {
            // A row without entitlement still shows its button, but it takes no presses.
            m_button.Interactable = enabled;
        }
        (enabled ? m_greenCheck : m_redX)?.SetActive(true);
        if (m_drawnRewardItemIcon != null)
        {
            DrawnObject.CreateIcon_ForWUI(def.PrefabName, m_drawnRewardItemIcon, true);
        }
        if (m_itemName != null)
        {
            m_itemName.Text = def.Name;
            // An entitled row takes its name's look from the rarity, or keeps the white it was
            // built with when there is none. Without entitlement the name turns grey and loses its
            // effect, whatever the rarity.
            if (enabled && def.Rarity != null)
            {
                def.Rarity.FormatRarityLabel(m_itemName);
            }
            else if (!enabled)
            {
                m_itemName.Color = k_disabledGrey;
                m_itemName.Effect = UiLabelEffect.None;
            }
        }
        if (m_itemLevel != null)
        {
            // A level of zero or below gives an empty text, not a label with a 0; level 3 gives
            // the localized label, a space and "3".
            m_itemLevel.Text = def.VisibleLevel > 0 ? ScriptLocalization.Get("Script/ObjectLevelLabel") + " " + def.VisibleLevel.ToString(CultureInfo.InvariantCulture) : "";
        }
        if (m_itemDesc != null)
        {
            m_itemDesc.Text = def.DescriptionShort_Base;
        }
        if (!enabled)
        {
            m_itemLevel!.Color = k_disabledGrey;
            m_itemDesc!.Color = k_disabledGrey;
        }
        if (m_rarity != null && def.Rarity != null)
        {
            // This runs for both kinds of row and after the greying, so the rarity keeps its own
            // look even where the other texts are grey.
            def.Rarity.FormatRarityLabel(m_rarity, def.Rarity.Name);
        }
        // Free has no case, so its stars and notes stay hidden. For the other tiers the stars
        // always show, while the note appears only when the player is not entitled.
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
}
