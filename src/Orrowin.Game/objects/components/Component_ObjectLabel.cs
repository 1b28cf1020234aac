using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.presentation;
using Orrowin.save.records;

namespace Orrowin.objects.components;

/// <summary>
/// The text shown above a board object (a dragon's name, a reward orb's "rewards"): it stands just over the
/// top of the object's drawing (a loot orb's sits a little lower, inside the bubble's rim), follows the
/// object's bounces, and goes into the object's save while it holds a text.
/// </summary>
public sealed class Component_ObjectLabel : Component
{
    public const string k_textTemplate = "FloatingTextPro_ObjectLabel1";

    /// <summary>The gap between the top of the object and its label.</summary>
    public const float k_verticalSpacer = 0.05f;

    /// <summary>How much lower than on other objects a loot orb's label stands (below its top).</summary>
    public const float k_lootOrbDrop = 0.15f;

    public const string k_lootOrbPrefix = "Loot_Orb_";

    public DrawnObject? m_owner;

    /// <summary>The label's text object.</summary>
    public TextRenderer? m_textObjectToggler;

    private SceneObject? m_textObject;
    private bool m_placed;

    public SceneObject? TextObject => m_textObject;

    /// <summary>Adds a label with the text to the object.</summary>
    public static Component_ObjectLabel? Create(DrawnObject owner, string text)
    {
        if (owner.IsDestroyed || owner.LocalPositionAnimTarget is not { IsDestroyed: false } anim)
        {
            return null;
        }
        Component_ObjectLabel label = owner.SceneObject.AddComponent(new Component_ObjectLabel { m_owner = owner });
        label.m_textObject = new SceneObject(k_textTemplate, anim);
        label.m_textObjectToggler = label.m_textObject.AddComponent(new TextRenderer
        {
            FontSize = 0.28f,
            Color = new Color(255, 255, 255),
            ShadowColor = new Color(0, 0, 0, 170),
            SortingLayer = DrawnObject.k_carriedSortingLayer,
            OrderInLayer = 500,
        });
        label.Text = text;
        label.SetPosition();
        return label;
    }

    public string Text
    {
        get
        {
            if (m_textObjectToggler == null)
            {
                GuiManager.ErrorMessage("The object label has no text object.");
                return "";
            }
            return m_textObjectToggler.Text;
        }
        set
        {
            if (m_textObjectToggler == null)
            {
                GuiManager.ErrorMessage("The object label has no text object for the text: " + value);
                return;
            }
            m_textObjectToggler.Text = value;
        }
    }

    public void SetLabel(string text) => Text = text;

    public bool Visible => m_textObject is { IsDestroyed: false } t && t.ActiveSelf;

    public void SetVisible(bool visible) => m_textObject?.SetActive(visible);

    /// <summary>The label and its text object go.</summary>
    public void DestroyLabel()
    {
        if (m_textObject is { IsDestroyed: false } t)
        {
            t.Destroy();
        }
        m_textObject = null;
        m_textObjectToggler = null;
        if (!IsDestroyed)
        {
            Destroy();
        }
    }

    public SaveData_ObjectLabelComponent GetSaveDataObject() => new() { m_labelText = m_textObjectToggler?.Text ?? "" };

    /// <summary>
    /// Over the top of the owner's drawing by the spacer (a loot orb's below it), at the owner's x and depth. The
    /// drawing's size is known once it has been drawn, so the label places itself again until then.
    /// </summary>
    public void SetPosition()
    {
        if (m_owner is not { IsDestroyed: false } owner || m_textObject is not { IsDestroyed: false } text)
        {
            return;
        }
        Rect box = owner.Renderer is { IsDestroyed: false } r ? r.WorldBounds : default;
        m_placed = box.Height > 0f;
        float top = m_placed ? box.Y + box.Height : owner.Y;
        float y = owner.PrefabName.StartsWith(k_lootOrbPrefix, StringComparison.Ordinal) ? top - (k_lootOrbDrop - k_verticalSpacer) : top + k_verticalSpacer;
        text.Transform.Position = new Vector3(owner.X, y, owner.Z);
    }

    protected override void LateUpdate()
    {
        if (!m_placed)
        {
            SetPosition();
        }
    }

    protected override void OnDestroy()
    {
        if (m_textObject is { IsDestroyed: false } t)
        {
            t.Destroy();
        }
    }
}
