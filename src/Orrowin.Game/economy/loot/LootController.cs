using System.Collections;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.liveops;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.economy.loot;

/// <summary>
/// Applies the player's loot orb settings to one orb (its count, its rarity colour, its label, and whether resting
/// orbs hide in the camp), and keeps every live orb's controller so that a change of a setting reaches every orb
/// at once; a colour change over many orbs is spread over frames, 50 orbs a frame.
/// </summary>
public sealed class LootController : Component
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public int ColorRefreshes;
        public Action<bool>? OnOrbToggled;
        public readonly List<LootController> _controllers = new();
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const byte SETTINGS_NUMBER = 1;
    public const byte SETTINGS_COLOR = 2;
    public const byte SETTINGS_LABEL = 4;
    public const byte SETTINGS_INFO = 8;
    public const int k_refreshesPerFrame = 50;
    public const string k_hiddenTipsDialog = "ModalDialogHiddenBubblesTips";
    public const string k_hiddenTerm = "Script/HiddenBubblesTips_1";
    public const string k_shownTerm = "Script/HiddenBubblesTips_2";

    private static List<LootController> _controllers => F._controllers;

    /// <summary>Raised with the new hide-orbs value whenever the orbs' visibility is toggled.</summary>
    public static event Action<bool>? OnOrbToggled { add => F.OnOrbToggled += value; remove => F.OnOrbToggled -= value; }

    /// <summary>Whether the player is in a home camp (hidden orbs hide only there).</summary>
    public static Func<bool> InAHomeArea { get => s_inAHomeAreaHook.Value; set => s_inAHomeAreaHook.Value = value; }
    private static readonly Hook<Func<bool>> s_inAHomeAreaHook = new("LootController.InAHomeArea");

    /// <summary>Colour refreshes done by the last colour change (all at once, or over frames).</summary>
    public static int ColorRefreshes { get => F.ColorRefreshes; private set => F.ColorRefreshes = value; }

    private DrawnObject? _drawnObject;
    private bool m_registered;

    public static IReadOnlyList<LootController> Controllers => _controllers;

    public DrawnObject? Orb => _drawnObject;

    /// <summary>The orb shows now (not hidden by the camp rule).</summary>
    public bool OrbVisible { get; private set; } = true;

    public static LootController Attach(DrawnObject orb)
    {
        LootController? existing = orb.SceneObject.GetComponent<LootController>();
        if (existing != null)
        {
            return existing;
        }
        LootController controller = orb.SceneObject.AddComponent(new LootController { _drawnObject = orb });
        if (orb.SceneObject.GetComponent<LootOrb>() == null)
        {
            EngineLog.Error("没找到 LootOrb 组件");
        }
        orb.AddMatchStateListener(controller.OnMatchStateChanged);
        return controller;
    }

    protected override void Start()
    {
        OrbTextChange();
        OnMatchStateChanged();
        m_registered = true;
        _controllers.Add(this);
    }

    protected override void OnDestroy()
    {
        if (m_registered)
        {
            _controllers.Remove(this);
        }
        _drawnObject?.RemoveMatchStateListener(OnMatchStateChanged);
        _drawnObject = null;
    }

    /// <summary>The label shows exactly when labels are on.</summary>
    public void OrbTextChange() => _drawnObject?.SetLootOrbLabelVisible(Game.ShowOrbLabel);

    public void OnMatchStateChanged() => OnMatchStateChanged(_drawnObject?.MatchState ?? MatchStateID.Idle);

    /// <summary>A resting orb in the camp hides while orbs are hidden; dragged, gliding or anywhere else it shows.</summary>
    public void OnMatchStateChanged(MatchStateID state)
    {
        if (_drawnObject is not { IsDestroyed: false } orb)
        {
            return;
        }
        bool visible = !(PlayerSwitches.m_hideOrbs && InAHomeArea() && state == MatchStateID.Idle);
        OrbVisible = visible;
        orb.SetLootOrbVisible(visible);
    }

    public void ShowNumberToggle() => _drawnObject?.RefreshLootOrbLook();

    public void OrbColorChange()
    {
        ColorRefreshes++;
        _drawnObject?.SceneObject.GetComponent<LootOrb>()?.ResetTreasureSprite();
    }

    // ---- The settings, for every orb ----

    public static void OnShowNumberToggle()
    {
        Game.ShowOrbNumber = !Game.ShowOrbNumber;
        foreach (LootController c in _controllers.ToArray())
        {
            c.ShowNumberToggle();
        }
    }

    /// <summary>Flips the colour setting; 50 or more orbs are refreshed 50 a frame.</summary>
    public static void OnOrbColorChange()
    {
        Game.ShowOrbColor = !Game.ShowOrbColor;
        ColorRefreshes = 0;
        if (_controllers.Count >= k_refreshesPerFrame && GameHost.HasCurrent)
        {
            GameHost.Current.Routines.Start(RefreshColoursStepwise(_controllers.ToArray()), null);
            return;
        }
        foreach (LootController c in _controllers.ToArray())
        {
            c.OrbColorChange();
        }
    }

    private static IEnumerator RefreshColoursStepwise(LootController[] controllers)
    {
        for (int i = 0; i < controllers.Length; i++)
        {
            if (controllers[i]._drawnObject is { IsDestroyed: false })
            {
                controllers[i].OrbColorChange();
            }
            if ((i + 1) % k_refreshesPerFrame == 0 && i + 1 < controllers.Length)
            {
                yield return null;
            }
        }
    }

    public static void OnOrbTextChange()
    {
        Game.ShowOrbLabel = !Game.ShowOrbLabel;
        foreach (LootController c in _controllers.ToArray())
        {
            c.OrbTextChange();
        }
    }

    /// <summary>Applies the hide-orbs switch to every orb, then tells the player.</summary>
    public static void ToggleOrbVisible()
    {
        F.OnOrbToggled?.Invoke(PlayerSwitches.m_hideOrbs);
        foreach (LootController c in _controllers.ToArray())
        {
            c.OnMatchStateChanged();
        }
        OnToggle();
    }

    /// <summary>Sets the hide-orbs switch; the first time during the tutorial the explanation dialog shows.</summary>
    public static void Toggle(bool hide)
    {
        PlayerSwitches.m_hideOrbs = hide;
        ToggleOrbVisible();
        if (Game.TutorialOn && !Game.HideOrbTutorialSeen)
        {
            Game.HideOrbTutorialSeen = true;
            ShowTogglePanel(OnToggle);
        }
        else
        {
            OnToggle();
        }
    }

    public static void OnToggle() => ToastMgr.Instance?.Toast(ScriptLocalization.Get(PlayerSwitches.m_hideOrbs ? k_hiddenTerm : k_shownTerm));

    /// <summary>The explanation of hidden orbs. SEAM: the dialog template is the interface work's; its text shows as a toast.</summary>
    public static void ShowTogglePanel(Action? onClose = null)
    {
        ToastMgr.Instance?.Toast(ScriptLocalization.Get(k_hiddenTerm));
        onClose?.Invoke();
    }
}
