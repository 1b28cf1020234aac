using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.ui.hud;

// The bar's widgets: at the bottom centre of the screen, between the settings and world-map buttons on the left
// and the build and shop buttons on the right; the arrow and the chooser's button stand at its left end.
public sealed partial class Component_ObjectInfoBar
{
    public const float k_containerWidth = 840f;

    /// <summary>The width of the name and description on a wide enough screen.</summary>
    public const float k_textWidth = 470f;

    /// <summary>The narrowest the name and description become.</summary>
    public const float k_minTextWidth = 200f;

    /// <summary>The screen kept free on either side of the bar for the display's corner buttons (150 wide, 18 from the edge).</summary>
    public const float k_sideClearance = 176f;

    /// <summary>
    /// The width of the name and description on a screen <paramref name="screenWidth"/> wide: on a narrow (tablet)
    /// screen they give up what the bar needs to stay clear of the corner buttons; the buttons keep their size.
    /// </summary>
    public static float TextWidthOn(float screenWidth) =>
        Math.Clamp(screenWidth - 2f * k_sideClearance - (k_containerWidth - k_textWidth), k_minTextWidth, k_textWidth);

    /// <summary>The full bar's width on a wide enough screen.</summary>
    public const float k_fullBarWidth = 780f;

    /// <summary>The full bar's width on a screen <paramref name="screenWidth"/> wide: its buttons' column follows the text.</summary>
    public static float FullBarWidthOn(float screenWidth) => k_fullBarWidth - (k_textWidth - TextWidthOn(screenWidth));

    /// <summary>The short and third bars' width, and the width of their name and description, on a wide enough screen.</summary>
    public const float k_functionBarWidth = 640f;
    public const float k_functionTextWidth = 316f;

    /// <summary>
    /// The width of the short and third bars' name and description on a screen <paramref name="screenWidth"/> wide:
    /// their own, less what the bar would reach past the full bar on a narrow (tablet) screen, so that it ends where
    /// the full bar ends, clear of the corner buttons; the buttons keep their size.
    /// </summary>
    public static float FunctionTextWidthOn(float screenWidth) =>
        k_functionTextWidth - Math.Max(0f, k_functionBarWidth - FullBarWidthOn(screenWidth));
    public const float k_containerHeight = 124f;
    public const float k_bottomMargin = 4f;
    public const float k_fadeSeconds = 0.15f;

    public static readonly Color k_panelColor = new(28, 34, 52, 255);
    public static readonly Color k_descColor = new(232, 236, 245);
    public static readonly Color k_chainColor = new(120, 92, 190);
    public static readonly Color k_dragonChainColor = new(176, 84, 150);
    public static readonly Color k_magnetColor = new(60, 140, 170);
    public static readonly Color k_sellColor = new(196, 150, 40);
    public static readonly Color k_arrowColor = new(80, 90, 116);

    public static readonly string[] k_indicatorSprites = ["LongPressIndicator_1", "LongPressIndicator_2"];

    /// <summary>Builds the bar under <paramref name="parent"/> (the level's heads-up display); it starts showing nothing selected.</summary>
    public static Component_ObjectInfoBar Create(GameHost host, SceneObject parent)
    {
        if (!PrefabDB.HasResource(k_longPressTipsTemplate))
        {
            PrefabDB.RegisterResource(k_longPressTipsTemplate, BuildLongPressTips);
        }
        var root = new SceneObject(host, k_rootName, parent);
        root.AddComponent(new UiRect()).SetStretch();
        Component_ObjectInfoBar bar = root.AddComponent<Component_ObjectInfoBar>();

        var container = new SceneObject(host, k_containerName, root);
        UiRect box = container.AddComponent(new UiRect());
        box.AnchorMin = box.AnchorMax = box.Pivot = new Vector2(0.5f, 1f);
        box.Position = new Vector2(0f, -k_bottomMargin);
        box.Size = new Vector2(k_containerWidth - (k_textWidth - TextWidthOn(GuiManager.ScreenSize.X)), k_containerHeight);
        bar.Container = container;

        bar.BuildFullBar(host, container);
        bar.functionBar =
        [
            BuildFunctionBar(host, container, "FunctionBar_Short", ObjectInfoData.ObjectBarStatus.Function),
            BuildFunctionBar(host, container, "FunctionBar_Third", ObjectInfoData.ObjectBarStatus.Third),
        ];
        bar.BuildChooser(host, container);

        bar.ShowHideButton_LeftArrow = Button(host, container, k_leftArrowName, "<", k_arrowColor, 0f, 6f, 44f, 56f, 24f);
        bar.ShowHideButton_LeftArrow.Clicked += _ => bar.ShowHideButtonPressed();
        bar.ShowHideButton_RightArrow = Button(host, container, k_rightArrowName, ">", k_arrowColor, 0f, 6f, 44f, 56f, 24f);
        bar.ShowHideButton_RightArrow.Clicked += _ => bar.ShowHideButtonPressed();
        bar.ShowHideButton_RightArrow.SceneObject.SetActive(false);
        bar.SwitchBarButton = Button(host, container, k_switchButtonName, ScriptLocalization.Get("Script/InfoBar_SwitchBar"), k_arrowColor, 0f, 66f, 44f, 54f, 13f);
        bar.SwitchBarButton.Clicked += _ => bar.SwitchBetweenShortOrLongBar();
        bar.SwitchBarButton.SceneObject.SetActive(Game.EnableExtraBar);

        var indicators = new SceneObject(host, "IndicatorAnimPosition", root);
        indicators.AddComponent(new UiRect()).SetStretch();
        bar.IndicatorAnimPosition = indicators;
        bar.IndicatorAnim = Array.ConvertAll(k_indicatorSprites, IndicatorTemplate);
        bar.StartUp();
        bar.ClearInfo();
        return bar;
    }

    private void BuildFullBar(GameHost host, SceneObject container)
    {
        float text = TextWidthOn(GuiManager.ScreenSize.X);
        // The buttons' column starts after the text, wherever that ends.
        float buttons = text - k_textWidth;
        SceneObject panel = Panel(host, container, k_panelName, 52f, 4f, FullBarWidthOn(GuiManager.ScreenSize.X), 116f);
        ObjectInfoPanel = panel;
        ObjectName = Label(host, panel, "ObjectName", 16f, 6f, text, 36f, 24f);
        ObjectDesc = Label(host, panel, "ObjectDesc", 16f, 44f, text, 66f, 17f);
        ObjectDesc.Wrap = true;
        ObjectDesc.VerticalAlign = UiTextAlign.Start;
        ObjectDesc.Color = k_descColor;

        UiButton action = Button(host, panel, k_actionButtonName, null, DialogTemplates.k_greenButtonColor, 496f + buttons, 10f, 150f, 46f, 18f);
        Label(host, action.SceneObject, "Label", 0f, 0f, 150f, 46f, 18f).HorizontalAlign = UiTextAlign.Center;
        action.Clicked += _ => levels.hud.InLevel_UIEventHandler.Current?.Event_InfoBarActionButtonPressed();
        Button_Actions = [action];

        Button_Sell = SellButton(host, panel, k_sellButtonName, 496f + buttons, 62f, 150f, 46f, out SellIcon, out TrashIcon, out Button_Sell_Amount, out Label_SellText);
        Button_Sell.Clicked += _ => TrashSellButtonClicked();

        MagnetBtn = Button(host, panel, k_magnetButtonName, ScriptLocalization.Get("Script/InfoBar_Magnet"), k_magnetColor, 654f + buttons, 10f, 118f, 46f, 17f);
        MagnetBtn.Clicked += _ => TriggerMagnet();
        UiButton power = Button(host, panel, k_dragonPowerName, null, new Color(150, 70, 40), 654f + buttons, 10f, 118f, 46f, 17f);
        var powerIcon = new SceneObject(host, "Icon", power.SceneObject);
        powerIcon.AddComponent(new UiImage { Sprite = "Icon_DragonPower", RaycastTarget = false }).SetRect(6f, 7f, 32f, 32f);
        Label_DragonPower = Label(host, power.SceneObject, "Label_DragonPower", 40f, 0f, 74f, 46f, 20f);
        power.Clicked += _ => DragonPowerClicked();
        DragonPowerContainer = power.SceneObject;

        ChainInfoButton_ForNonDragons = Button(host, panel, k_chainOthersName, ScriptLocalization.Get("Script/InfoBar_ChainInfo"), k_chainColor, 654f + buttons, 62f, 118f, 46f, 17f);
        ChainInfoButton_ForNonDragons.Clicked += _ => ObjectChainInfoButtonClicked();
        ChainInfoButton_ForDragons = Button(host, panel, k_chainDragonsName, ScriptLocalization.Get("Script/InfoBar_ChainInfo"), k_dragonChainColor, 654f + buttons, 62f, 118f, 46f, 17f);
        ChainInfoButton_ForDragons.Clicked += _ => ObjectChainInfoButtonClicked();
    }

    private static SceneObject BuildFunctionBar(GameHost host, SceneObject container, string name, ObjectInfoData.ObjectBarStatus type)
    {
        float text = FunctionTextWidthOn(GuiManager.ScreenSize.X);
        // The buttons follow the text, wherever that ends.
        float buttons = text - k_functionTextWidth;
        SceneObject panel = Panel(host, container, name, 52f, 48f, k_functionBarWidth + buttons, 72f);
        Component_FunctionalBar bar = panel.AddComponent(new Component_FunctionalBar { barType = type });
        bar.Label_Info = Label(host, panel, "Label_Info", 12f, 4f, text, 30f, 19f);
        bar.Label_Info_short = Label(host, panel, "Label_Info_short", 12f, 34f, text, 34f, 14f);
        bar.Label_Info_short.Wrap = true;
        bar.Label_Info_short.VerticalAlign = UiTextAlign.Start;
        bar.Label_Info_short.Color = k_descColor;
        bar.Btn_Chain = Button(host, panel, name + "_Chain", ScriptLocalization.Get("Script/InfoBar_ChainInfo"), k_chainColor, 336f + buttons, 12f, 86f, 48f, 15f);
        bar.Btn_Chain.Clicked += _ => levels.hud.InLevel_UIEventHandler.Current?.ObjectInfoBar?.ObjectChainInfoButtonClicked();
        string second = type == ObjectInfoData.ObjectBarStatus.Function ? "Script/InfoBar_Magnet" : "Script/InfoBar_MakeInactive";
        bar.Btn_Magnet = Button(host, panel, name + "_Second", ScriptLocalization.Get(second), k_magnetColor, 430f + buttons, 12f, 104f, 48f, 14f);
        bar.Btn_Magnet.Clicked += _ => bar.SecondButtonPressed();
        bar.Button_Sell = SellButton(host, panel, name + "_Sell", 542f + buttons, 12f, 90f, 48f, out bar.SellIcon, out bar.TrashIcon, out bar.Button_Sell_Amount, out bar.Label_SellText);
        bar.Button_Sell.Clicked += _ => levels.hud.InLevel_UIEventHandler.Current?.ObjectInfoBar?.TrashSellButtonClicked();
        panel.SetActive(false);
        return panel;
    }

    private void BuildChooser(GameHost host, SceneObject container)
    {
        SceneObject chooser = Panel(host, container, k_switchContainerName, 52f, 52f, 520f, 68f);
        chooser.GetComponent<Component_WUI_UITransition>()!.PlayPageSounds = YesNoUnsetID.Yes;
        Button(host, chooser, k_switchLongName, ScriptLocalization.Get("Script/InfoBar_LongBar"), DialogTemplates.k_blueButtonColor, 10f, 10f, 160f, 48f, 18f).Clicked += _ => SwitchToLongBar();
        Button(host, chooser, k_switchShortName, ScriptLocalization.Get("Script/InfoBar_ShortBar"), DialogTemplates.k_blueButtonColor, 180f, 10f, 160f, 48f, 18f).Clicked += _ => SwitchToShortBar();
        Button(host, chooser, k_switchThirdName, ScriptLocalization.Get("Script/InfoBar_ThirdBar"), DialogTemplates.k_blueButtonColor, 350f, 10f, 160f, 48f, 18f).Clicked += _ => SwitchToThirdBar();
        SwitchBarContainer = chooser;
    }

    /// <summary>A panel with its fade (hidden until shown).</summary>
    private static SceneObject Panel(GameHost host, SceneObject parent, string name, float x, float y, float w, float h)
    {
        var panel = new SceneObject(host, name, parent);
        panel.AddComponent(new UiPanel { Color = k_panelColor, CornerRadius = 14f }).SetRect(x, y, w, h);
        panel.AddComponent<Component_WUI_Widget>();
        Component_WUI_UITransition fade = panel.AddComponent<Component_WUI_UITransition>();
        fade.m_transInSeconds = k_fadeSeconds;
        fade.m_transOutSeconds = k_fadeSeconds;
        return panel;
    }

    private static UiLabel Label(GameHost host, SceneObject parent, string name, float x, float y, float w, float h, float size)
    {
        UiLabel label = new SceneObject(host, name, parent).AddComponent(new UiLabel
        {
            FontSize = size,
            Color = Color.White,
            HorizontalAlign = UiTextAlign.Start,
            Effect = UiLabelEffect.Shadow,
            RaycastTarget = false,
        });
        label.SetRect(x, y, w, h);
        return label;
    }

    private static UiButton Button(GameHost host, SceneObject parent, string name, string? text, Color color, float x, float y, float w, float h, float size)
    {
        UiButton button = new SceneObject(host, name, parent).AddComponent(new UiButton { Text = text, Color = color, FontSize = size, CornerRadius = 10f });
        button.SetRect(x, y, w, h);
        return button;
    }

    /// <summary>The sell button: the coin, "Sell" and the price, or the trash face for an object worth nothing.</summary>
    private static UiButton SellButton(GameHost host, SceneObject parent, string name, float x, float y, float w, float h,
        out SceneObject sellIcon, out SceneObject trashIcon, out UiLabel amount, out UiLabel sellText)
    {
        UiButton button = Button(host, parent, name, null, k_sellColor, x, y, w, h, 16f);
        bool narrow = w < 120f;
        sellText = Label(host, button.SceneObject, "Label_SellText", 8f, 0f, narrow ? 0f : 52f, h, 17f);
        // The narrow sell buttons of the function bars show the coin and the price only.
        sellText.Text = narrow ? "" : ScriptLocalization.Get("Script/Button_Sell");
        sellIcon = new SceneObject(host, "SellIcon", button.SceneObject);
        sellIcon.AddComponent(new UiImage { Sprite = "Icon_Currency_Emblems", RaycastTarget = false }).SetRect(narrow ? 8f : 58f, (h - 28f) / 2f, 28f, 28f);
        amount = Label(host, button.SceneObject, "Button_Sell_Amount", narrow ? 40f : 90f, 0f, narrow ? w - 44f : w - 94f, h, 18f);
        trashIcon = new SceneObject(host, "TrashIcon", button.SceneObject);
        UiLabel trash = trashIcon.AddComponent(new UiLabel { Text = ScriptLocalization.Get("Script/HUD_TrashButton"), FontSize = 17f, Effect = UiLabelEffect.Shadow, RaycastTarget = false });
        trash.SetStretch();
        trashIcon.SetActive(false);
        return button;
    }
}
