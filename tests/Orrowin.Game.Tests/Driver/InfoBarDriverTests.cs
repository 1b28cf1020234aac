/*
 * Drives the info bar of the selected object in the running camp: its texts and buttons, its
 * folding and its long, short and third forms, the inactivation video and the long-press
 * indicators. Each test starts its own game and wins a level, because the bar's container stays
 * inactive until then. The small helpers change settings through the dialog, find objects, select
 * or deselect them with real taps and tell whether a widget can be seen. State is read with
 * game.Read and changed with game.Do, clicks and taps, and frames must run between an action and
 * its check.
 */
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.services.ads;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.shell.input;
using Orrowin.shell.mover;
using Orrowin.ui.hud;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The selected object's info bar in the booted camp, played with the mouse.</summary>
public sealed class InfoBarDriverTests
{
    /// <summary>Switches a setting as a player does: the settings dialog opened, its toggle pressed, the dialog closed.</summary>
    private static void SwitchInSettings(GameDriver game, string toggle)
    {
        game.Click("SettingsButton");
        // The right dialog must be current and also fully visible, so the toggle is not pressed
        // while the dialog is still on its way in.
        game.Until(() => PopupManager.CurrentDefinition?.PrefabName == Orrowin.save.storage.cloud.Modal_Settings.k_templateName
            && PopupManager.GetCurrentTransition() is { State: UIStateTransitionID.FullyVisible }, "the settings dialog");
        SettingsDialogDriverTests.PressInList(game, toggle);
        game.Click("Close");
        // Passes both when the dialog's component is gone and when its scene object is merely
        // inactive.
        game.Until(() => game.Host.FindFirst<Orrowin.save.storage.cloud.Component_WUI_ModalSettings>() is not { SceneObject.ActiveInHierarchy: true }, "the settings closed");
        game.Frames(5);
    }

    /// <summary>One of the camp's own objects of the template.</summary>
    private static DrawnObject Existing(GameDriver game, string prefab) =>
        game.Read(() => DrawnObject.GetAllDrawnObjects().First(o => !o.IsDestroyed && !o.IsIcon && o.PrefabName == prefab && o.MatchState == MatchStateID.Idle));

    /// <summary>
    /// Looks the bar up anew from the current handler. A bar held in a variable belongs to the camp
    /// it was read in, so ask again after the camp is entered anew or the game restarts.
    /// </summary>
    private static Component_ObjectInfoBar Bar(GameDriver game) => game.Read(() => InLevel_UIEventHandler.Current!.ObjectInfoBar!);

    /// <summary>
    /// An active widget that has faded to an alpha of 0.01 or less counts as not shown. A name that
    /// no widget bears also gives false, so a mistyped name would let an Assert.False pass
    /// unnoticed.
    /// </summary>
    private static bool Shows(GameDriver game, string widget) =>
        game.Read(() => game.Host.FindAll<UiWidget>().Any(w => w.SceneObject.Name == widget && w.SceneObject.ActiveInHierarchy && w.EffectiveAlpha > 0.01f));

    /// <summary>A press held on the object: it is selected without a tap (a rock's tap would break it).</summary>
    private static void Select(GameDriver game, DrawnObject obj)
    {
        // The camera is centred first, and given two frames, so that the screen point worked out
        // for the press lies in view and fits the new camera position.
        game.Do(() => CameraManager.Instance!.CenterAt(obj.X, obj.Y));
        game.Frames(2);
        game.Tap(game.ScreenOf(obj), holdFrames: 60);
        game.Seconds(0.5);
        // Later steps rest on the selection, so a failed one stops the test here and tells the
        // object's state, the open dialog and what lay under the press.
        Assert.True(ReferenceEquals(obj, game.Read(() => MasterObjectMover.Instance.ActiveObject)), "not selected: " + obj + " state " + obj.MatchState
            + ", dialog " + game.Read(() => PopupManager.CurrentDefinition?.PrefabName) + ", under the tap " + game.Read(() => InputManager.ObjectUnderScreenPointQuery?.Invoke(game.ScreenOf(obj))));
    }

    private static void Deselect(GameDriver game)
    {
        // A tap on an empty living cell lets the selection go.
        Orrowin.board.Cell empty = game.Read(() => game.Board.LivingCells.Where(c => c.Occupant == null && !c.OverlapOccupied)
            .OrderBy(c => Vector2.Distance(game.ScreenOfCell(c.m_xIndex, c.m_yIndex), new Vector2(640f, 300f))).First());
        // Of the cells with no occupant and no overlap, the one nearest the screen point 640, 300
        // is tapped; without any such cell the search above throws.
        game.Tap(game.ScreenOfCell(empty.m_xIndex, empty.m_yIndex));
        game.Seconds(0.5);
    }

    [Fact]
    public void A_rock_shows_its_name_colours_description_sell_magnet_and_chain_and_deselecting_shows_nothing_selected()
    {
        using GameDriver game = GameDriver.Start();
        // Goes to the camp without winning a level first, which is the only way to see the bar's
        // container inactive.
        CampPlacement.InCamp(game);
        // A player who has won nothing yet sees no bar.
        Assert.False(Bar(game).Container!.ActiveSelf);
        DriverWins.WinALevelAndGoToCamp(game);
        Component_ObjectInfoBar bar = Bar(game);
        Assert.True(bar.Container!.ActiveInHierarchy);
        Assert.Equal(ScriptLocalization.Get("Script/Selection_Nothing"), bar.ObjectName!.Text);
        Assert.Equal(Component_ObjectInfoBar.Color_NothingSelected, bar.ObjectName.Color);
        // The named colour is checked against plain numbers too, so changing the constant itself
        // also fails the test.
        Assert.Equal(Color.FromFloats(1f, 1f, 1f, 0.4f), bar.ObjectName.Color);

        DrawnObject rock = Existing(game, "Stone_2_Root");
        Select(game, rock);
        MatchObjectDefinition def = rock.MatchDefinition!;
        Assert.Equal("Rock - Level 2", bar.ObjectName.Text);
        Rarity rarity = def.Rarity!;
        // The rarity keeps its colours as vectors, with X, Y, Z and W as red, green, blue and
        // alpha from 0 to 1.
        Assert.Equal(Color.FromFloats(rarity.TextColor.X, rarity.TextColor.Y, rarity.TextColor.Z, rarity.TextColor.W), bar.ObjectName.Color);
        Assert.Equal(Color.FromFloats(rarity.TextShadowColor.X, rarity.TextShadowColor.Y, rarity.TextShadowColor.Z, rarity.TextShadowColor.W), bar.ObjectName.EffectColor);
        Assert.Equal(def.DescriptionShort_Base, bar.ObjectDesc!.Text);
        Assert.NotEmpty(bar.ObjectDesc.Text);
        Assert.Equal(rock.SellValue.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.Button_Sell_Amount!.Text);
        Assert.True(Shows(game, Component_ObjectInfoBar.k_sellButtonName));
        Assert.True(Shows(game, Component_ObjectInfoBar.k_magnetButtonName));
        // A rock gets the chain button for other objects; the one for dragons and the dragon power
        // must stay hidden.
        Assert.True(Shows(game, Component_ObjectInfoBar.k_chainOthersName));
        Assert.False(Shows(game, Component_ObjectInfoBar.k_chainDragonsName));
        Assert.False(Shows(game, Component_ObjectInfoBar.k_dragonPowerName));

        // The objects of its kind: the live ones, a dead one only when asked for.
        DrawnObject dead = game.Read(() => DrawnObject.GetAllDrawnObjects().First(o => !o.IsDestroyed && !o.IsIcon && o.PrefabName == "Stone_2_Root" && !ReferenceEquals(o, rock)));
        // The order counts: the rock's cell is made dead first, then the rock is asked to take on
        // the death components, and Dead is checked after two frames.
        game.Do(() =>
        {
            game.Board.AddDeathComponentToCell(dead.m_metaCell!.Anchor!).InitDeadLevel(3);
            dead.TryAddDeathComponents();
        });
        game.Frames(2);
        Assert.True(dead.Dead);
        List<DrawnObject> live = game.Read(() => bar.GM_GetAllSelectedTypeObjects(false))!;
        Assert.Contains(live, o => ReferenceEquals(o, rock));
        Assert.DoesNotContain(live, o => ReferenceEquals(o, dead));
        // Kinds are compared by the reference of their original definition, and objects in the
        // keyhole state are left out along with the dead.
        Assert.All(live, o => Assert.True(!o.Dead && o.MatchState != MatchStateID.Keyhole && ReferenceEquals(o.OriginalDefinition, rock.OriginalDefinition)));
        Assert.Contains(game.Read(() => bar.GM_GetAllSelectedTypeObjects(true))!, o => ReferenceEquals(o, dead));

        // The sell button sells it for its value.
        int coins = game.Read(() => Orrowin.economy.wallet.Currencies.Emblems);
        game.Click(Component_ObjectInfoBar.k_sellButtonName);
        game.Frames(10);
        // A confirming dialog may or may not come up for this sale, so its button is pressed only
        // when one is open.
        if (PopupManager.CurrentDefinition != null)
        {
            game.Click("BlueButton");
        }
        game.Frames(60);
        // The sold rock may still be playing its end after 60 frames, so dying and dead states are
        // accepted as well as a destroyed object.
        Assert.True(rock.IsDestroyed || rock.MatchState is MatchStateID.Dying or MatchStateID.Death);
        Assert.True(game.Read(() => Orrowin.economy.wallet.Currencies.Emblems) > coins);
        Assert.Equal(ScriptLocalization.Get("Script/Selection_Nothing"), bar.ObjectName.Text);
        Assert.False(Shows(game, Component_ObjectInfoBar.k_sellButtonName));
    }

    [Fact]
    public void A_dragon_shows_its_power_and_actions_left_and_the_power_dialog_and_the_action_button_follows_the_taps_left()
    {
        using GameDriver game = GameDriver.Start();
        DriverWins.WinALevelAndGoToCamp(game);
        Component_ObjectInfoBar bar = Bar(game);
        creatures.Monster dragon = game.Read(() => creatures.Monster.Monsters.First(m => !m.IsDestroyed));
        // With autonomy off the dragon does not wander away by itself between the aiming and the
        // long press that selects it.
        game.Do(() => creatures.Monster.Cheat_AllAutonomyOn = false);
        Select(game, dragon);
        Assert.True(Shows(game, Component_ObjectInfoBar.k_dragonPowerName));
        Assert.Equal(dragon.MatchDefinition!.DragonPower.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.Label_DragonPower!.Text);
        // Takes the fixed text before the first placeholder: "Left: {0}" would give "Left: ". A
        // translation that begins with its placeholder would give an empty prefix, which any text
        // starts with; the full comparison two lines down still holds then.
        string counted = ScriptLocalization.Get("Script/Dragon_ActionsLeft_Counted").Split('{')[0];
        Assert.StartsWith(counted, bar.ObjectDesc!.Text, StringComparison.Ordinal);
        Assert.Equal(dragon.GetDescriptionForInfoBar(), bar.ObjectDesc.Text);
        Assert.False(Shows(game, Component_ObjectInfoBar.k_magnetButtonName));

        game.Click(Component_ObjectInfoBar.k_dragonPowerName);
        game.Frames(30);
        var dialog = Assert.IsAssignableFrom<ModalGeneric1ButtonDefinition>(PopupManager.CurrentDefinition);
        Assert.Equal(ScriptLocalization.Get("Script/DragonPower") + ": " + dragon.MatchDefinition.DragonPower, dialog.HeaderText);
        Assert.Equal(ScriptLocalization.Get("Script/Dialog_DragonPowerInfo_Body"), dialog.BodyText);
        Assert.Equal("Fog_Purple", dialog.FocalObjectDefinition?.PrefabName);
        game.Click("BlueButton");
        game.Frames(30);

        // The wishing well has an action: enabled while it has taps, its label the action text and two spaces.
        DrawnObject well = game.Read(() => DrawnObject.GetAllDrawnObjects().First(o => !o.IsDestroyed && o.PrefabName == "Wishing_Well_1"));
        Select(game, well);
        UiButton action = bar.Button_Actions[0];
        Assert.True(Shows(game, Component_ObjectInfoBar.k_actionButtonName));
        Assert.Equal(well.MatchDefinition!.ActionText + "  ", bar.Button_Action_Texts[0].Text);
        // Read after the selection, so the count is the one the button starts from. It must be
        // above zero, or the check that the button is enabled fails.
        int taps = well.m_tapsLeft;
        Assert.True(action.Interactable);
        for (int i = 0; i < taps; i++)
        {
            game.Click(Component_ObjectInfoBar.k_actionButtonName);
            game.Frames(5);
        }
        Assert.Equal(0, well.m_tapsLeft);
        // Used up, the button is disabled but stays in view.
        Assert.False(action.Interactable);
        Assert.True(Shows(game, Component_ObjectInfoBar.k_actionButtonName));

        // The shrine over dead land: its button is there, but pressing it does nothing.
        DrawnObject shrine = Existing(game, "Ancient_Shrine_1");
        // Only the cell gets a death component here; the shrine itself is not asked to take it on,
        // as the rock was in the test above.
        game.Do(() => game.Board.AddDeathComponentToCell(shrine.m_metaCell!.Anchor!).InitDeadLevel(3));
        Select(game, shrine);
        int shrineTaps = shrine.m_tapsLeft;
        Assert.True(Shows(game, Component_ObjectInfoBar.k_actionButtonName));
        game.Click(Component_ObjectInfoBar.k_actionButtonName);
        game.Frames(10);
        // Taps unchanged and the shrine still standing together show that the press had no effect.
        Assert.Equal(shrineTaps, shrine.m_tapsLeft);
        Assert.False(shrine.IsDestroyed);
    }

    [Fact]
    public void The_arrow_folds_the_bar_and_the_chooser_keeps_the_short_or_third_bar_after_a_restart()
    {
        using GameDriver game = GameDriver.Start();
        DriverWins.WinALevelAndGoToCamp(game);
        Component_ObjectInfoBar bar = Bar(game);
        Assert.True(Shows(game, Component_ObjectInfoBar.k_panelName));
        // The button that opens the chooser is hidden until the extra bar is switched on in the
        // settings.
        Assert.False(Shows(game, Component_ObjectInfoBar.k_switchButtonName));
        // With the tips switched on (the settings' switch), folding the bar explains it.
        game.Do(() => G.TutorialOn = true);
        game.Click(Component_ObjectInfoBar.k_leftArrowName);
        game.Frames(30);
        Assert.Equal(ObjectInfoData.ObjectBarStatus.Hidden, game.Game!.oInfoBarData.Status);
        Assert.False(Shows(game, Component_ObjectInfoBar.k_panelName));
        // Tips are recorded under the name of their enum value, so the lookup uses the same
        // string.
        Assert.True(game.Read(() => Orrowin.ui.tips.TomeTip.WasShown(Orrowin.ui.tips.GameTipTypeID.Tip_InfoBar.ToString())));
        // The tips are switched off again and the tip's window hidden, so that neither gets in the
        // way of the clicks that follow.
        game.Do(() =>
        {
            G.TutorialOn = false;
            InLevel_UIEventHandler.Current!.TomeTipWindowComponent?.HideWindow();
        });
        game.Frames(30);
        game.Click(Component_ObjectInfoBar.k_rightArrowName);
        game.Frames(30);
        Assert.True(Shows(game, Component_ObjectInfoBar.k_panelName));

        // With the extra bar switched on in the settings, the chooser picks the third bar.
        SwitchInSettings(game, "ExtraBarToggle");
        Assert.True(G.EnableExtraBar);
        game.Click(Component_ObjectInfoBar.k_switchButtonName);
        game.Frames(30);
        Assert.True(Shows(game, Component_ObjectInfoBar.k_switchContainerName));
        game.Click(Component_ObjectInfoBar.k_switchThirdName);
        game.Frames(30);
        // The stored ids checked here are 2 for the third bar and, at the end of the test, 0 for
        // the long one.
        Assert.Equal(2, G.PreferBarId);
        Assert.True(Shows(game, "FunctionBar_Third"));
        Assert.False(Shows(game, Component_ObjectInfoBar.k_panelName));

        // After the restart both the preferred id and the bar's status must say third: the id
        // shows that the choice was kept, the status that it was applied.
        game.Restart();
        CampPlacement.InCamp(game);
        game.Frames(30);
        Assert.Equal(2, G.PreferBarId);
        Assert.Equal(ObjectInfoData.ObjectBarStatus.Third, game.Game!.oInfoBarData.Status);
        Assert.True(Shows(game, "FunctionBar_Third"));

        // The short bar, then the long one again.
        game.Click(Component_ObjectInfoBar.k_switchButtonName);
        game.Frames(30);
        game.Click(Component_ObjectInfoBar.k_switchShortName);
        game.Frames(30);
        Assert.True(Shows(game, "FunctionBar_Short"));
        Assert.False(Shows(game, "FunctionBar_Third"));
        game.Click(Component_ObjectInfoBar.k_switchButtonName);
        game.Frames(30);
        game.Click(Component_ObjectInfoBar.k_switchLongName);
        game.Frames(30);
        Assert.Equal(0, G.PreferBarId);
        Assert.True(Shows(game, Component_ObjectInfoBar.k_panelName));
    }

    [Fact]
    public void Making_an_object_inactive_asks_twice_plays_a_video_and_acts_on_the_object_that_asked()
    {
        using GameDriver game = GameDriver.Start();
        DriverWins.WinALevelAndGoToCamp(game);
        // The video ends a while after it was asked for, as a real one does.
        var ads = new Orrowin.Game.Tests.services.ads.ScriptedAds();
        // The replacement lets the test decide when a video pays out and closes, through Reward
        // and Close with the number of the show.
        game.Do(() => QoAds.ReplaceService(ads));
        SwitchInSettings(game, "ExtraBarToggle");
        Assert.True(G.EnableExtraBar);
        game.Click(Component_ObjectInfoBar.k_switchButtonName);
        game.Frames(30);
        game.Click(Component_ObjectInfoBar.k_switchThirdName);
        game.Frames(30);
        DrawnObject rock = Existing(game, "Stone_2_Root");
        DrawnObject other = Existing(game, "Wishing_Well_1");
        Select(game, rock);
        Assert.True(Shows(game, "FunctionBar_Third_Second"));
        game.Click("FunctionBar_Third_Second");
        game.Frames(30);
        // Two dialogs stand before the video: this one, with two buttons, and then one that
        // announces the video. No show is asked for until both are confirmed.
        Assert.Equal(ScriptLocalization.Get("Script/ChangeItemShow"), (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.BodyText);
        Assert.Equal(PrefabDB.kPrefabName_Modal_2ButtonWithoutColor, PopupManager.CurrentDefinition!.PrefabName);
        game.Click("BlueButton");
        game.Frames(30);
        Assert.Equal(ScriptLocalization.Get("Ads/Ads_ItemShow"), (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.BodyText);
        game.Click("BlueButton");
        game.Frames(30);
        Assert.Contains(Component_FunctionalBar.k_inactivationVideoTag, QoAds.ShownTags);
        // Exactly one show may have been asked for; its number is kept so the test can end that
        // very video later.
        int show = Assert.Single(ads.Shows);
        // Meanwhile the player selects another object; the video's end still makes the rock inactive, and only it.
        Select(game, other);
        // The reward is given before the close, while the other object is the selected one. Acting
        // on the current selection would make the well inactive and fail the checks below.
        game.Do(() => { ads.Reward(show); ads.Close(show); });
        game.Frames(5);
        Assert.True(rock.IsInactivation);
        Assert.False(other.IsInactivation);
        Select(game, rock);
        FunctionalBarTexts(game, out string info);
        // An inactive object shows the description of the shared inactivation definition instead
        // of its own, or an empty text when there is none.
        Assert.Equal(MatchObjectDefinition.InactivationMatchObjectDefinition?.DescriptionShort_Base ?? "", info);
        Assert.False(Shows(game, "FunctionBar_Third_Second"));

        // A rock sold before its video ends is left alone.
        DrawnObject second = game.Read(() => DrawnObject.GetAllDrawnObjects().First(o => !o.IsDestroyed && !o.IsIcon && o.PrefabName == "Stone_2_Root"
            && o.MatchState == MatchStateID.Idle && !o.IsInactivation));
        // Goes straight to the confirmed step without the two dialogs. The search above leaves out
        // inactive rocks, as the first one is still on the board under the same prefab name.
        game.Do(() => Component_FunctionalBar.SetObject2InactivationConfirm(second));
        game.Do(() => second.TrySetToSetToDying(DeathReasonID.Sold));
        game.Frames(60);
        game.Do(() => ads.Reward(ads.Shows[^1]));
        // Two shows in all prove that the second video was really asked for, so the rock is left
        // alone because it was sold and not because nothing was played.
        Assert.Equal(2, ads.Shows.Count);
        Assert.False(second.IsInactivation);
    }

    private static void FunctionalBarTexts(GameDriver game, out string info) =>
        info = game.Read(() => Bar(game).functionBar[1].GetComponent<Component_FunctionalBar>()!.Label_Info_short!.Text);

    [Fact]
    public void A_long_press_with_the_setting_on_explains_itself_once_and_plays_the_indicators_in_turn()
    {
        using GameDriver game = GameDriver.Start();
        DriverWins.WinALevelAndGoToCamp(game);
        // The settings' switch, then the camp entered anew (the bar reads it at its start).
        Assert.False(G.LongTouchTipsSeen);
        SwitchInSettings(game, "LongIndicatorToggle");
        Assert.True(G.LongTouchIndicatorEnabled);
        game.ToWorldMap();
        game.ToCamp();
        game.Frames(10);
        // Fetched only now, after the way to the world map and back, so that it is the bar which
        // started with the setting on.
        Component_ObjectInfoBar bar = Bar(game);
        DrawnObject rock = Existing(game, "Stone_2_Root");
        game.Do(() => CameraManager.Instance!.CenterAt(rock.X, rock.Y));
        game.Frames(2);
        // The counter is static and may not start at zero, so the check compares it with this
        // value plus one.
        uint before = Component_ObjectInfoBar.AnimatorCnt;
        // Pressed on the rock past the tap timer.
        game.Tap(game.ScreenOf(rock), holdFrames: 90);
        game.Frames(10);
        Assert.Equal(Component_ObjectInfoBar.k_longPressTipsTemplate, PopupManager.CurrentDefinition?.PrefabName);
        Assert.True(G.LongTouchTipsSeen);
        Assert.Equal(before + 1, Component_ObjectInfoBar.AnimatorCnt);
        Assert.Equal([Component_ObjectInfoBar.k_indicatorSprites[0]], bar.IndicatorsMade);
        game.Click("LongPressTipsOkay");
        game.Frames(30);
        // The rock is let go first, so the second long press selects it afresh and brings the next
        // indicator; the camera is then centred on it again.
        Deselect(game);
        game.Do(() => CameraManager.Instance!.CenterAt(rock.X, rock.Y));
        game.Frames(2);

        game.Tap(game.ScreenOf(rock), holdFrames: 90);
        game.Frames(10);
        Assert.Null(PopupManager.CurrentDefinition);
        // One indicator is made per press, so after two presses the list must match the whole
        // sprite table in its order.
        Assert.Equal(Component_ObjectInfoBar.k_indicatorSprites, bar.IndicatorsMade);
        game.Seconds(3);
        // The indicators clean up after themselves: three seconds later no living child is left at
        // their position.
        Assert.Empty(game.Read(() => bar.IndicatorAnimPosition!.Children.Where(c => !c.IsDestroyed).ToList()));
    }
    /// <summary>
    /// Runs at a wide and at a narrower window, the narrower one also in German, where other texts
    /// have to fit into the same room.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, "en_US.UTF-8")]
    [InlineData(1024, 768, "en_US.UTF-8")]
    [InlineData(1024, 768, "de_DE.UTF-8")]
    public void The_long_short_and_third_bars_stand_between_the_corner_buttons_with_their_texts_whole(int width, int height, string locale)
    {
        using GameDriver game = GameDriver.Start(new GameDriverOptions { Window = new Vector2(width, height), SystemLocale = locale });
        DriverWins.WinALevelAndGoToCamp(game);
        SwitchInSettings(game, "ExtraBarToggle");
        Select(game, Existing(game, "Stone_2_Root"));
        float screen = game.Read(() => GuiManager.ScreenSize.X);
        var problems = new List<string>();
        float fullRight = 0f;
        // The long bar must stay first: its right edge is stored in fullRight, and the two bars
        // after it are measured against that. Were a short one first, it would be compared with 0
        // and fail.
        foreach ((string choice, string panel) in new[]
        {
            (Component_ObjectInfoBar.k_switchLongName, Component_ObjectInfoBar.k_panelName),
            (Component_ObjectInfoBar.k_switchShortName, "FunctionBar_Short"),
            (Component_ObjectInfoBar.k_switchThirdName, "FunctionBar_Third"),
        })
        {
            game.Click(Component_ObjectInfoBar.k_switchButtonName);
            game.Frames(30);
            game.Click(choice);
            game.Frames(30);
            // Single throws unless exactly one active panel has the name, so a bar that did not
            // appear is caught here.
            Rect r = game.Read(() => game.Host.FindAll<UiPanel>().Single(p => p.SceneObject.Name == panel && p.SceneObject.ActiveInHierarchy).ScreenRect);
            // Clear of the corner buttons' columns on either side; the short bars reach no further than the long one.
            Assert.True(r.X >= Component_ObjectInfoBar.k_sideClearance && r.XMax <= screen - Component_ObjectInfoBar.k_sideClearance,
                panel + " at " + r + " runs into the corner buttons of a screen " + screen + " wide");
            if (panel == Component_ObjectInfoBar.k_panelName)
            {
                fullRight = r.XMax;
            }
            else
            {
                // Half a unit of tolerance keeps rounding in the layout from failing the
                // comparison.
                Assert.True(r.XMax <= fullRight + 0.5f, panel + " ends at " + r.XMax + ", past the long bar's " + fullRight);
            }
            // Text problems are gathered over the three bars and reported together at the end, so
            // one run names them all with window size, locale and panel.
            problems.AddRange(ScreenTextLayout.Look(game, width + "x" + height + " " + locale + ", " + panel));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
