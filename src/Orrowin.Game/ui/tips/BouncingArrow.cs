using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;

namespace Orrowin.ui.tips;

/// <summary>
/// A hint arrow next to a part of the display, of one <see cref="HelpArrowTypeID"/>; tip pages switch arrows on
/// by type and the element an arrow points at switches it off when the player reaches it.
/// </summary>
public sealed class BouncingArrow : Component
{
    public const string k_noneText = "Bouncing Arrow has a HelpArrowTypeID of NONE. This needs to be set to something meaningful in the editor. Arrow will be deleted.";
    public const string k_disableNoneText = "Cannot request to disable arrows of type NONE.";

    public HelpArrowTypeID ArrowType;
    public SceneObject? ArrowObj;

    private sealed class Registry
    {
        public readonly List<BouncingArrow> Arrows = new();
    }

    /// <summary>Every arrow of the current scene, in order of registration.</summary>
    public static List<BouncingArrow> Arrows => GameContext.Current.Get<Registry>().Arrows;

    /// <summary>An arrow of the type over its visual (which starts switched off), registered at once.</summary>
    public static BouncingArrow? Add(SceneObject owner, HelpArrowTypeID type, SceneObject visual)
    {
        BouncingArrow arrow = owner.AddComponent(new BouncingArrow { ArrowType = type, ArrowObj = visual });
        visual.SetActive(false);
        return arrow.Register() ? arrow : null;
    }

    private bool Register()
    {
        if (ArrowType == HelpArrowTypeID.NONE)
        {
            GuiManager.ErrorMessage(k_noneText);
            Destroy();
            return false;
        }
        Arrows.Add(this);
        return true;
    }

    public bool Showing => ArrowObj is { IsDestroyed: false, ActiveSelf: true };

    public static void Enable(HelpArrowTypeID arrowType)
    {
        if (arrowType == HelpArrowTypeID.NONE)
        {
            return;
        }
        foreach (BouncingArrow arrow in Arrows)
        {
            if (arrow.ArrowType == arrowType && !arrow.IsDestroyed)
            {
                arrow.ArrowObj?.SetActive(true);
                return;
            }
        }
    }

    public static void Disable(HelpArrowTypeID arrowType)
    {
        if (arrowType == HelpArrowTypeID.NONE)
        {
            GuiManager.ErrorMessage(k_disableNoneText);
            return;
        }
        try
        {
            foreach (BouncingArrow arrow in Arrows)
            {
                if (arrow.ArrowType == arrowType && !arrow.IsDestroyed && arrow.ArrowObj is { IsDestroyed: false } visual)
                {
                    visual.SetActive(false);
                }
            }
        }
        catch (Exception e)
        {
            Orrowin.services.FirebaseWrapper.Ins.Impl.LogException(e, "arrowType = " + arrowType);
        }
    }

    /// <summary>Every arrow of the scene off: a won level's screen points at nothing (its arrows would lie over the tally).</summary>
    public static void HideAll()
    {
        foreach (BouncingArrow arrow in Arrows)
        {
            if (!arrow.IsDestroyed && arrow.ArrowObj is { IsDestroyed: false } visual)
            {
                visual.SetActive(false);
            }
        }
    }

    /// <summary>Whether an arrow of the type shows (the display's state, tests).</summary>
    public static bool AnyShowing(HelpArrowTypeID arrowType) => Arrows.Any(a => a.ArrowType == arrowType && a.Showing);

    public static void SceneExitCleanup() => Arrows.Clear();
}
