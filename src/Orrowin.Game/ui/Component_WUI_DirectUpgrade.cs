using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.objects.components;

namespace Orrowin.ui;

/// <summary>
/// The world-space button with a cost that hovers over an object which can be upgraded straight to the next
/// object of its chain; a press goes to that object's upgrade behaviour. It follows its target every frame.
/// Built from the template <see cref="k_template"/>.
/// </summary>
public sealed class Component_WUI_DirectUpgrade : Component
{
    public const string k_template = "WUI_InWorld_DirectUpgrade";

    /// <summary>World units per canvas unit of the button.</summary>
    public const float k_worldScale = 0.006f;

    public static readonly Vector2 k_size = new(110f, 46f);

    public UiLabel? UpgradeCost;
    public UiButton? m_button;
    public SceneObject? _target;
    public Vector3 _offset;

    /// <summary>Shows <paramref name="cost"/> on the button.</summary>
    public void Init(int cost)
    {
        if (UpgradeCost != null)
        {
            UpgradeCost.Text = cost.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void SetTarget(Vector3 offset, SceneObject target)
    {
        _offset = offset;
        _target = target;
        Follow();
    }

    /// <summary>The button's press: the target's upgrade.</summary>
    public void OnUpgradeClicked()
    {
        if (_target is { IsDestroyed: false } target && (target.GetComponent<DirectUpgradeObject>() ?? target.GetComponentInParent<DirectUpgradeObject>()) is { } upgrade)
        {
            upgrade.OnUpgradeClicked();
        }
    }

    protected override void Awake()
    {
        if (m_button != null)
        {
            m_button.Clicked += _ => OnUpgradeClicked();
        }
    }

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (_target is not { IsDestroyed: false } target)
        {
            return;
        }
        Transform.Position = target.Transform.Position + _offset;
        Transform.LocalScale = new Vector2(k_worldScale, k_worldScale);
        if (SceneObject.GetComponent<UiCanvas>() is { } canvas)
        {
            canvas.UnitsPerWorldUnit = 1f / k_worldScale;
        }
    }

    /// <summary>Adds the template to the built-in resources.</summary>
    public static void Register() => PrefabDB.RegisterResource(k_template, Build);

    private static SceneObject Build(GameHost host, SceneObject? parent)
    {
        var root = new SceneObject(host, k_template, parent);
        root.AddComponent(new UiCanvas { Mode = UiCanvasMode.WorldSpace, WorldSize = k_size, UnitsPerWorldUnit = 1f / k_worldScale });
        UiButton button = new SceneObject(host, "UpgradeButton", root).AddComponent(new UiButton
        {
            Color = DialogTemplates.k_greenButtonColor,
            CornerRadius = 12f,
            FontSize = 22f,
        });
        button.SetStretch();
        var gem = new SceneObject(host, "Gem", button.SceneObject).AddComponent(new UiImage
        {
            Sprite = Currencies.PriceIconSprite(CurrencyID.Premium),
            RaycastTarget = false,
        });
        gem.SetRect(6f, 4f, 38f, 38f);
        UiLabel cost = new SceneObject(host, "UpgradeCost", button.SceneObject).AddComponent(new UiLabel
        {
            FontSize = 24f,
            Color = new Color(255, 255, 255),
            Effect = UiLabelEffect.Outline,
            RaycastTarget = false,
        });
        cost.SetRect(46f, 0f, k_size.X - 52f, k_size.Y);
        root.AddComponent(new Component_WUI_DirectUpgrade { UpgradeCost = cost, m_button = button });
        return root;
    }
}
