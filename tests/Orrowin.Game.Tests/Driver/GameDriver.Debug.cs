using Orrowin.debug;
using Orrowin.Engine.Input;
using Orrowin.Engine.Ui;
using Orrowin.objects;
using Orrowin.platform;

namespace Orrowin.Game.Tests.Driver;

/// <summary>What a tester does with the debug tools: the gate, the options panel (F1), its fields and buttons.</summary>
public sealed partial class GameDriver
{
    private bool m_debugGate;

    /// <summary>
    /// Whether the runs of this driver boot with the debug gate on (from <see cref="StartDebug"/>); switched off, the
    /// next run boots as any other, on the same data folder with what the earlier runs left there.
    /// </summary>
    public bool DebugGate { get => m_debugGate; set => m_debugGate = value; }

    /// <summary>
    /// Boots a game with the debug gate on, as a tester's debug build with "isDebug" runs (any build configuration):
    /// every run finds the companion file {"isDebug": true} in the data folder and reads it, as a Debug build does.
    /// </summary>
    public static GameDriver StartDebug(GameDriverOptions? options = null)
    {
        if (!CompanionConfig.IsDebugBuild)
        {
            ShutGateInRelease(options);
        }
        var driver = new GameDriver(options ?? new GameDriverOptions()) { m_debugGate = true };
        try
        {
            driver.Boot();
        }
        catch
        {
            driver.Dispose();
            throw;
        }
        return driver;
    }

    /// <summary>
    /// A Release build is a player's: the companion file a player could put in the data folder opens nothing, F1
    /// shows no panel. That checked, the tester's steps of a debug test have nothing to run on and it is skipped.
    /// </summary>
    private static void ShutGateInRelease(GameDriverOptions? options)
    {
        using (var player = new GameDriver(options ?? new GameDriverOptions()))
        {
            File.WriteAllText(Path.Combine(player.DataFolder, CompanionConfig.k_fileName), "{\"isDebug\": true}");
            player.Boot();
            player.Frames(30);
            Assert.False(player.Read(static () => GameDebugHelper.isDebugMode), "a Release build read the companion file");
            player.Key(KeyCode.F1);
            Assert.False(player.DebugPanelOpen, "F1 opened the debug panel in a Release build");
        }
        Assert.Skip("a Release build has no debug gate: checked that a player cannot open it");
    }

    private void OpenDebugGateIfAsked()
    {
        if (!m_debugGate)
        {
            return;
        }
        string file = Path.Combine(DataFolder, CompanionConfig.k_fileName);
        File.WriteAllText(file, "{\"isDebug\": true}");
        // The read a Debug build starts by itself, started here for any build; the game's own start then finds it begun.
        // The driver's frames take no time, so a busy machine's late answer would find the start-up gone past its
        // wait: the boot goes on once the answer is on the main thread's queue.
        var posted = new ManualResetEventSlim();
        CompanionConfig.Begin(file, work => { Host.MainThread.Enqueue(work); posted.Set(); }, TimeProvider.System, static (f, cancel) => File.ReadAllTextAsync(f, cancel));
        posted.Wait(TimeSpan.FromSeconds(30));
    }

    private DebugPanel Panel => Read(static () => DebugPanel.Instance) ?? throw new InvalidOperationException("no debug panel: the game is not in debug mode");

    /// <summary>Whether the options panel shows.</summary>
    public bool DebugPanelOpen => Read(static () => DebugPanel.Showing);

    /// <summary>Opens the options panel with F1 (nothing when it already shows).</summary>
    public void OpenDebugPanel()
    {
        if (DebugPanelOpen)
        {
            return;
        }
        Key(KeyCode.F1);
        if (!DebugPanelOpen)
        {
            throw new InvalidOperationException("F1 did not open the debug panel");
        }
    }

    /// <summary>Closes the options panel with F1 (nothing when it is closed).</summary>
    public void CloseDebugPanel()
    {
        if (!DebugPanelOpen)
        {
            return;
        }
        Key(KeyCode.F1);
        if (DebugPanelOpen)
        {
            throw new InvalidOperationException("F1 did not close the debug panel");
        }
    }

    /// <summary>
    /// Presses the button of an option (by its member name, e.g. "CompleteLevel"): opens the panel if needed, brings
    /// the option into view and clicks it; the panel stays open.
    /// </summary>
    public void PressDebugOption(string member)
    {
        UiWidget widget = ShowDebugOption(member);
        if (widget is not UiButton || Read(() => DebugOptionRegistry.Current.Find(member)!.Kind) != DebugOptionKind.Button)
        {
            throw new InvalidOperationException(member + " is a field, not a button");
        }
        TapWidget(widget);
    }

    /// <summary>
    /// Edits a field option (by member name) as a tester does: types the text into a text or number input and
    /// submits it, clicks a toggle until it shows "True"/"False", or picks an enumeration entry by its name.
    /// </summary>
    public void SetDebugOption(string member, string value)
    {
        UiWidget widget = ShowDebugOption(member);
        switch (widget)
        {
            case UiTextInput input:
                TapWidget(input);
                while (Read(() => input.Text.Length) > 0)
                {
                    Key(KeyCode.Backspace);
                }
                using (Enter())
                {
                    Input.Type(value);
                }
                Frame();
                Key(KeyCode.Enter);
                break;
            case UiToggle toggle:
                if (value is not ("True" or "False"))
                {
                    throw new ArgumentException(member + " is a toggle: True or False, not " + value, nameof(value));
                }
                if (Read(() => toggle.IsOn) != (value == "True"))
                {
                    TapWidget(toggle);
                }
                break;
            case UiButton picker when Read(() => DebugOptionRegistry.Current.Find(member)!.Kind) == DebugOptionKind.Enumeration:
                TapWidget(picker);
                UiWidget entry = Read(() => Host.FindAll<UiButton>().FirstOrDefault(b => b.SceneObject.Name == DebugPanel.k_enumPrefix + value && b.SceneObject.ActiveInHierarchy))
                    ?? throw new ArgumentException(member + " has no value " + value, nameof(value));
                UiScrollView pickerList = Read(() => entry.SceneObject.GetComponentInParent<UiScrollView>()!);
                ScrollIntoView(pickerList, entry);
                TapWidget(entry);
                break;
            default:
                throw new InvalidOperationException(member + " is not an editable field");
        }
    }

    /// <summary>
    /// Sets the dragon power of the board in play with the options panel's field and its button, as a tester does
    /// to meet the goals that wait for it (the fog's), then closes the panel.
    /// </summary>
    public void SetDragonPowerWithDebugTools(int power)
    {
        SetDebugOption("DragonPower", power.ToString(System.Globalization.CultureInfo.InvariantCulture));
        PressDebugOption("SetDragonPower");
        CloseDebugPanel();
        Frames(2);
    }

    /// <summary>
    /// Makes objects of a template with the options panel's spawning fields and button, as a tester does to set up a
    /// board no player reaches soon, closes the panel and waits until they have landed on their cells; returns them.
    /// </summary>
    public List<DrawnObject> SpawnWithDebugTools(string prefab, int count)
    {
        HashSet<DrawnObject> before = Read(() => DrawnObject.GetAllDrawnObjects().ToHashSet());
        SetDebugOption("ObjName", prefab);
        SetDebugOption("ObjNameCnt", count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        PressDebugOption("SpawnObj");
        CloseDebugPanel();
        List<DrawnObject> made = Read(() => DrawnObject.GetAllDrawnObjects().Where(o => o.PrefabName == prefab && !before.Contains(o)).ToList());
        if (made.Count != count)
        {
            throw new InvalidOperationException("the debug panel made " + made.Count + " " + prefab + ", " + count + " asked");
        }
        Until(() => made.All(static o => !o.IsDestroyed && o.Idle && o.m_metaCell != null), "the spawned " + prefab + " to land");
        return made;
    }

    /// <summary>
    /// Sets a currency to an amount with the developer console's command (back-quote, the line, Return, back-quote), as
    /// a tester does to hold an amount a player does not reach soon; the console has slid away again when this returns.
    /// </summary>
    public void SetCurrencyWithDebugConsole(Orrowin.economy.wallet.CurrencyID currency, int amount)
    {
        string command = currency switch
        {
            Orrowin.economy.wallet.CurrencyID.Emblems => "SetCoins",
            Orrowin.economy.wallet.CurrencyID.Stone => "SetStone",
            Orrowin.economy.wallet.CurrencyID.Premium => "SetPremium",
            Orrowin.economy.wallet.CurrencyID.Energy => "SetEnergy",
            _ => throw new ArgumentException("the console sets no " + currency, nameof(currency)),
        };
        DeveloperConsole console = Read(static () => DeveloperConsole.Current) ?? throw new InvalidOperationException("no developer console: the game is not in debug mode");
        if (!Read(() => console.Showing))
        {
            Key(KeyCode.BackQuote);
        }
        using (Enter())
        {
            Input.Type("Commonds.ConsoleCommands." + command + " " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Frame();
        Key(KeyCode.Enter);
        Key(KeyCode.BackQuote);
        if (Read(() => console.Showing))
        {
            throw new InvalidOperationException("the developer console did not close");
        }
        // Slid away and hidden before the test looks at the screen again.
        Until(() => !Host.FindAll<UiPanel>().Any(static p => p.SceneObject.Name == DeveloperConsole.k_backgroundName && p.SceneObject.ActiveInHierarchy), "the developer console hidden");
        Frame();
    }

    /// <summary>Pins or unpins an option with its pin button (brought into view first).</summary>
    public void TogglePinDebugOption(string member)
    {
        UiWidget widget = ShowDebugOption(member);
        UiWidget pin = Read(() => widget.SceneObject.Parent!.Children.Select(static c => c.GetComponent<UiButton>()).First(b => b != null && b.SceneObject.Name == DebugPanel.k_pinPrefix + member)!);
        TapWidget(pin);
    }

    /// <summary>The text the panel shows for a field option now (it opens the panel to look).</summary>
    public string DebugOptionText(string member)
    {
        OpenDebugPanel();
        return Read(() => Panel.TextOf(member)) ?? throw new ArgumentException("no debug option " + member, nameof(member));
    }

    /// <summary>Opens the panel, the option's category (by its header) and scrolls the option's widget into view.</summary>
    public UiWidget ShowDebugOption(string member)
    {
        OpenDebugPanel();
        DebugPanel panel = Panel;
        DebugOption option = Read(() => DebugOptionRegistry.Current.Find(member)) ?? throw new ArgumentException("no debug option " + member, nameof(member));
        UiScrollView list = Read(() => panel.List!);
        if (!Read(() => DebugOptionRegistry.Current.IsPinned(member) || panel.IsExpanded(option.Category)))
        {
            UiWidget header = Read(() => Host.FindAll<UiButton>().First(b => b.SceneObject.Name == DebugPanel.k_categoryPrefix + option.Category && b.SceneObject.ActiveInHierarchy));
            ScrollIntoView(list, header);
            TapWidget(header);
        }
        UiWidget widget = Read(() => panel.WidgetOf(member))!;
        ScrollIntoView(list, widget);
        return widget;
    }

    /// <summary>Turns the wheel over a scroll view until the widget lies wholly inside it.</summary>
    private void ScrollIntoView(UiScrollView view, UiWidget widget)
    {
        Frame();
        for (int i = 0; i < 2000; i++)
        {
            (float top, float bottom, float viewTop, float viewBottom, Engine.Rect area) = Read(() =>
                (widget.ScreenRect.Y, widget.ScreenRect.YMax, view.ScreenRect.Y, view.ScreenRect.YMax, view.ScreenRect));
            if (top >= viewTop - 0.5f && bottom <= viewBottom + 0.5f)
            {
                return;
            }
            using (Enter())
            {
                Input.Move(area.Center);
            }
            Wheel(top < viewTop ? 1f : -1f);
        }
        throw new InvalidOperationException("could not scroll " + widget.SceneObject.Name + " into view");
    }

    private void TapWidget(UiWidget widget) => Tap(Read(() => widget.ScreenRect.Center));
}
