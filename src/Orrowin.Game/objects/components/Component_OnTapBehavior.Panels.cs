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
}
