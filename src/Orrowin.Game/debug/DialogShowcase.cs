using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.ui;

namespace Orrowin.debug;

/// <summary>
/// A developer's look at the dialog queue in a running window: keys 1, 2 and 3 (or the buttons) show a
/// numbered dialog added with ENQUEUE, STACK or REPLACE, key 4 the restart notice (to see its Chinese texts),
/// key 5 two reward rows (a free reward held and an elite one not); Escape or a tap outside closes the dialog
/// showing when it allows that. Every dialog fades in and out over the darkened backdrop.
/// </summary>
public sealed class DialogShowcase : Component
{
    public const string k_hint = "1 Enqueue   2 Stack   3 Replace   4 Notice   5 Rewards   Esc / tap outside: close";
    private const string k_noticeName = "Notice";
    private const float k_stripTop = 112f;
    private static readonly Vector2 k_stripSize = new(600f, 96f);

    private static readonly string[] k_modeNames = ["Enqueue", "Stack", "Replace"];

    private int m_shown;
    private SceneObject? m_rewardRows;

    /// <summary>The texts the showcase puts on screen, so the backend's font has their glyphs.</summary>
    public static IEnumerable<string> Texts =>
        k_modeNames.Concat([k_hint, "Dialog #0123456789 (ENQUEUE STACK REPLACE)", BodyFor(PopupAdditionMode.STACK, 0, true), BodyFor(PopupAdditionMode.REPLACE, 0, false),
            BodyFor(PopupAdditionMode.ENQUEUE, 0, true), ScriptLocalization.Script.Button_Okay, ScriptLocalization.Script.Button_Cancel,
            k_noticeName, shell.Game.RestartNoticeTitle, shell.Game.RestartNoticeMessage, shell.Game.RestartNoticeConfirm, shell.Game.RestartNoticeQuit,
            "\u2605\u2714\u2716", ScriptLocalization.Get("Script/RewardTier_EliteOnly"), ScriptLocalization.Get("Script/RewardTier_ExaltedOnly")]);

    /// <summary>Sets up the modal panel, the queue and the templates when the host has none, and the showcase's buttons.</summary>
    public static DialogShowcase Build(GameHost host, Vector2 virtualSize)
    {
        // A running game has its dialog templates already; a bare host gets the generic ones.
        if (!PrefabDB.PrefabExists(PrefabDB.kPrefabName_Modal_1Button))
        {
            DialogTemplates.Register();
        }
        if (!UIPanelManager.Exists)
        {
            UIPanelManager.Create(host);
        }
        if (!PopupManager.Exists)
        {
            new SceneObject(host, "PopupManager").AddComponent<PopupManager>();
        }
        var canvasObject = new SceneObject(host, "DialogShowcase");
        canvasObject.AddComponent(new UiCanvas { SortOrder = 20 });
        DialogShowcase showcase = canvasObject.AddComponent<DialogShowcase>();
        // One strip at the top middle, under the heads-up display's bars: the hint over a row of buttons.
        var strip = new SceneObject(host, "ShowcaseStrip", canvasObject);
        strip.AddComponent(new UiPanel { CornerRadius = 10f, Color = new Orrowin.Engine.Color(20, 24, 38, 225) })
            .SetRect((virtualSize.X - k_stripSize.X) * 0.5f, k_stripTop, k_stripSize.X, k_stripSize.Y);
        for (int i = 0; i < k_modeNames.Length; i++)
        {
            var mode = (PopupAdditionMode)i;
            var button = new SceneObject(host, k_modeNames[i] + "Button", strip).AddComponent(new UiButton { Text = k_modeNames[i], FontSize = 18f });
            button.SetRect(14f + i * 146f, 42f, 132f, 44f);
            button.Clicked += _ => showcase.ShowNext(mode);
        }
        var notice = new SceneObject(host, k_noticeName + "Button", strip).AddComponent(new UiButton { Text = k_noticeName, FontSize = 18f });
        notice.SetRect(14f + k_modeNames.Length * 146f, 42f, 132f, 44f);
        notice.Clicked += _ => showcase.ShowNotice();
        var hint = new SceneObject(host, "Hint", strip).AddComponent(new UiLabel { Text = k_hint, FontSize = 15f });
        hint.SetRect(10f, 8f, k_stripSize.X - 20f, 28f);
        return showcase;
    }

    /// <summary>Shows the next numbered dialog: with STACK a two-button one, with REPLACE one that keeps the screen clear and ignores outside taps.</summary>
    public ModalDialogDefinition ShowNext(PopupAdditionMode mode)
    {
        int number = ++m_shown;
        int over = PopupManager.CurrentDefinition is ModalGeneric1ButtonDefinition open ? NumberOf(open.HeaderText) : 0;
        string header = "Dialog #" + number + " (" + mode + ")";
        ModalDialogDefinition def = mode switch
        {
            PopupAdditionMode.STACK => ModalGeneric2ButtonDefinition.Create()
                .SetDeclineLabel(ScriptLocalization.Script.Button_Cancel)
                .SetTexts(header, BodyFor(mode, over, true))
                .SetConfirmLabel(ScriptLocalization.Script.Button_Okay),
            PopupAdditionMode.REPLACE => ModalGeneric1ButtonDefinition.Create()
                .SetTexts(header, BodyFor(mode, over, false))
                .SetConfirmLabel(ScriptLocalization.Script.Button_Okay)
                .SetConfirmButtonStyle(ModalGeneric1ButtonDefinition.ButtonStyle.OrangeButton)
                .SetExternalTapClose(false),
            _ => ModalGeneric1ButtonDefinition.Create()
                .SetTexts(header, BodyFor(mode, over, true))
                .SetConfirmLabel(ScriptLocalization.Script.Button_Okay),
        };
        PopupManager.Show(def, mode);
        return def;
    }

    /// <summary>Shows the restart notice as the game does, except that its buttons only close it.</summary>
    public ModalDialogDefinition ShowNotice()
    {
        ModalDialogDefinition def = ModalGeneric2ButtonDefinition.Presets.Simple2Button(shell.Game.RestartNoticeTitle, shell.Game.RestartNoticeMessage,
            shell.Game.RestartNoticeConfirm, shell.Game.RestartNoticeQuit, null, null, null, false, true);
        PopupManager.Show(def, PopupAdditionMode.STACK);
        return def;
    }

    protected override void Update()
    {
        InputModule? input = Host.GetModule<InputModule>();
        if (input == null || input.IsKeyboardCapturedByWidget)
        {
            return;
        }
        if (input.GetKeyDown(KeyCode.Alpha1))
        {
            ShowNext(PopupAdditionMode.ENQUEUE);
        }
        if (input.GetKeyDown(KeyCode.Alpha2))
        {
            ShowNext(PopupAdditionMode.STACK);
        }
        if (input.GetKeyDown(KeyCode.Alpha3))
        {
            ShowNext(PopupAdditionMode.REPLACE);
        }
        if (input.GetKeyDown(KeyCode.Alpha4))
        {
            ShowNotice();
        }
        if (input.GetKeyDown(KeyCode.Alpha5))
        {
            ToggleRewardRows();
        }
    }

    /// <summary>Shows (or hides again) two reward rows: an enabled free reward and a disabled elite one.</summary>
    public IReadOnlyList<Component_WUI_RewardScrollItem> ToggleRewardRows()
    {
        if (m_rewardRows is { IsDestroyed: false } shown)
        {
            shown.Destroy();
            m_rewardRows = null;
            return [];
        }
        m_rewardRows = new SceneObject(Host, "RewardRows", SceneObject);
        m_rewardRows.AddComponent<UiRect>().SetRect(380f, 200f, Component_WUI_RewardScrollItem.k_size.X, 2f * Component_WUI_RewardScrollItem.k_size.Y + 12f);
        Component_WUI_RewardScrollItem free = Component_WUI_RewardScrollItem.Build(Host, m_rewardRows, "FreeReward");
        Component_WUI_RewardScrollItem elite = Component_WUI_RewardScrollItem.Build(Host, m_rewardRows, "EliteReward");
        elite.SceneObject.GetComponent<UiPanel>()!.Position = new Vector2(0f, Component_WUI_RewardScrollItem.k_size.Y + 12f);
        free.SetInfo(SampleReward("Temple_1", "Object/Temple_1", RarityID.Uncommon, 1), RewardTierID.Free, true);
        elite.SetInfo(SampleReward("Temple_3", "Object/Temple_3", RarityID.Epic, 3), RewardTierID.Elite, false);
        return [free, elite];
    }

    /// <summary>The design data's object when it is loaded, else a stand-in with the same name term, rarity and level.</summary>
    private static MatchObjectDefinition SampleReward(string prefab, string nameKey, RarityID rarity, int level) =>
        MatchObjectDefinition.Definitions.TryGetValue(prefab, out MatchObjectDefinition? def) ? def
            : new MatchObjectDefinition { m_locKey_Name = nameKey, Rarity = Rarity.Rarities[rarity], VisibleLevel = level };

    private static string BodyFor(PopupAdditionMode mode, int over, bool tapCloses)
    {
        string how = mode switch
        {
            PopupAdditionMode.STACK => over > 0 ? "Stacked over #" + over + ", which comes back when this one closes." : "Put in front of the queue.",
            PopupAdditionMode.REPLACE => over > 0 ? "Replaced #" + over + ", which does not come back." : "Put in front of the queue.",
            _ => "Opens after every dialog queued before it.",
        };
        return how + (tapCloses ? " Tap outside or press Esc to close." : " Only its button closes it.");
    }

    private static int NumberOf(string? header)
    {
        if (header == null)
        {
            return 0;
        }
        int hash = header.IndexOf('#', StringComparison.Ordinal), space = header.IndexOf(' ', hash + 1);
        return hash >= 0 && space > hash && int.TryParse(header.AsSpan(hash + 1, space - hash - 1), out int n) ? n : 0;
    }
}
