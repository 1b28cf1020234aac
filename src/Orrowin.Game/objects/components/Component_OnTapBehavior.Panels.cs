using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;

namespace Orrowin.objects.components;

// Tap scripts of objects that open a panel or run a feature of their own.
public partial class Component_OnTapBehavior
{
    /// <summary>A tapped dragon home lets a relaxer out.</summary>
    public void CustomCall_MonsterHomeTapped()
    {
        if (m_drawnObject != null)
        {
            Component_MonsterHome.Of(m_drawnObject)?.Tapped();
        }
    }

    /// <summary>A tapped digesting trash can shows its meter with the video speed-up and the take-back.</summary>
    public void CustomCall_OnClickTrashcan()
    {
        if (m_drawnObject != null)
        {
            Component_TrashCan.Of(m_drawnObject)?.OnClicked();
        }
    }

    /// <summary>A tapped temple shows its upgrade button, or hides it.</summary>
    public void CustomCall_DirectUpgrade()
    {
        if (m_drawnObject != null)
        {
            DirectUpgradeObject.GetOrAdd(m_drawnObject)?.ToggleButton();
        }
    }

    /// <summary>A tapped neighbour healer sends its pulse at once.</summary>
    public void CustomCall_NeighborHealerActivate()
    {
        if (m_drawnObject != null)
        {
            CustomCalls.NeighborHealerActivate_Tapped(m_drawnObject);
        }
    }

    /// <summary>A tapped monument asks whether to send every free dragon to work on it.</summary>
    public void CustomCall_TapMonument() => m_drawnObject?.SceneObject?.GetComponent<RididareMonument>()?.Tapped();

    /// <summary>The tip object of hidden orbs: asks, then shows the camp's loot orbs again.</summary>
    public void CustomCall_OnShowOrbsTapped()
    {
        PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.Simple2Button(ScriptLocalization.Dialogs.Settings_OpenTipsButton,
            ScriptLocalization.Get("Script/HideBubbleTips_1"), ScriptLocalization.Script.Button_Okay, ScriptLocalization.Script.Button_Cancel,
            static () => economy.loot.LootController.Toggle(false), null, null, true, true), PopupAdditionMode.STACK);
    }

    public void CustomCall_ShakeCamera() => Tween.ShakeCamera(0.1f, 0.3f);

    public void CustomCall_ScorePuzzle_Generator() => EngineLog.Error("Competition events are deprecated!");

    /// <summary>An object whose art is not on the device yet says so, with the way to get it.</summary>
    public void CustomCall_TapTemporaryObject()
    {
        bool online = s_isConnectionActive();
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Dialogs.Missing_Art_Title,
            online ? ScriptLocalization.Dialogs.Missing_Art_Title_Desc : ScriptLocalization.Dialogs.Missing_Art_Offline_Desc,
            ScriptLocalization.Script.Button_Okay, true, m_drawnObject?.MatchDefinition, false, null), PopupAdditionMode.STACK);
    }

    /// <summary>The game back-end is there and the device is online. SEAM: the back-end's reachability answers true until it reports it.</summary>
    public static Func<bool> s_isConnectionActive { get => s_isConnectionActiveHook.Value; set => s_isConnectionActiveHook.Value = value; }
    private static readonly Hook<Func<bool>> s_isConnectionActiveHook = new("Component_OnTapBehavior.s_isConnectionActive");

    public static bool IsConnectionActive => s_isConnectionActive();
}
