using System.Globalization;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.objects;
using Orrowin.shell.mover;

namespace Orrowin.ui;

/// <summary>
/// The sell (or trash) button of the selected object, at the bottom of the level screen: it shows
/// while the selected object can be sold, with its price, and asks the object to sell itself.
/// </summary>
public sealed class HUD_SellButton : Component
{
    public const string k_buttonName = "HUD_SellButton";
    public const int k_canvasSortOrder = 7;
    public const float k_width = 200f;
    public const float k_height = 60f;
    public const float k_margin = 18f;

    public UiButton? Button { get; private set; }

    /// <summary>The object the button sells, while it shows.</summary>
    public DrawnObject? Target { get; private set; }

    public static HUD_SellButton Create(GameHost host, SceneObject? parent = null)
    {
        var root = new SceneObject(host, "HUD_Sell", parent);
        root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        HUD_SellButton hud = root.AddComponent<HUD_SellButton>();
        var buttonObject = new SceneObject(host, k_buttonName, root);
        hud.Button = buttonObject.AddComponent(new UiButton { Text = "", FontSize = 24f, RaycastTarget = true });
        // Bottom centre, just above the merge hint (the corners hold the settings, map and shop buttons).
        hud.Button.AnchorMin = hud.Button.AnchorMax = hud.Button.Pivot = new System.Numerics.Vector2(0.5f, 1f);
        hud.Button.Position = new System.Numerics.Vector2(0f, -k_margin - 64f);
        hud.Button.Size = new System.Numerics.Vector2(k_width, k_height);
        hud.Button.Clicked += _ => hud.Sell();
        buttonObject.SetActive(false);
        return hud;
    }

    private void Sell()
    {
        DrawnObject? target = Target;
        if (target != null && target.IsInASellableState(false))
        {
            target.TrySell(false, false);
        }
    }

    protected override void Update()
    {
        if (Button == null)
        {
            return;
        }
        DrawnObject? selected = MasterObjectMover.Instance.ActiveObject;
        bool show = selected != null && selected.IsInASellableState(false);
        if (show)
        {
            Target = selected;
            int value = selected!.SellValue;
            Button.Text = value >= 1
                ? ScriptLocalization.Get("Script/HUD_SellButton") + " +" + value.ToString(CultureInfo.InvariantCulture)
                : ScriptLocalization.Get("Script/HUD_TrashButton");
        }
        if (Button.SceneObject.ActiveSelf != show)
        {
            Button.SceneObject.SetActive(show);
        }
    }
}
