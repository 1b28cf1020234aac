using BenchmarkDotNet.Attributes;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;

namespace Orrowin.Benchmarks;

/// <summary>
/// A language switch on an open screen of 400 captions and labels (a full settings dialog over the camp's
/// heads-up display holds about half as many): every text that is a whole term takes the new language's text.
/// It runs inside the frame the player saves the choice in, so it must take well under one frame (16 ms).
/// Also the start-up's read of one language's table.
/// </summary>
[MemoryDiagnoser]
public class LanguageSwitchBenchmarks
{
    private const int k_widgets = 400;
    private readonly ManualClock m_clock = new();
    private GameHost m_host = null!;
    private bool m_german;

    [GlobalSetup]
    public void Setup()
    {
        LanguageManager.Reset();
        m_host = new GameHost(m_clock);
        string[] keys = ["Settings/Header", "Settings/Sound", "Settings/Music", "Script/Button_Cancel", "Script/Camp", "Script/WorldMap", "Settings/Language", "Script/HUD_Shop"];
        var root = new SceneObject(m_host, "Screen");
        for (int i = 0; i < k_widgets; i++)
        {
            var obj = new SceneObject(m_host, "W" + i, root);
            string text = ScriptLocalization.Get(keys[i % keys.Length]);
            if (i % 2 == 0)
            {
                obj.AddComponent(new UiLabel { Text = text });
            }
            else
            {
                obj.AddComponent(new UiButton { Text = text });
            }
        }
        LanguageManager.RelayOpenScreen("en", "de");
        LanguageManager.RelayOpenScreen("de", "en");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_host.Dispose();
        LanguageManager.Reset();
    }

    [Benchmark]
    public int SwitchTheOpenScreen()
    {
        m_german = !m_german;
        return m_german ? LanguageManager.RelayOpenScreen("en", "de") : LanguageManager.RelayOpenScreen("de", "en");
    }

    [Benchmark]
    public string StartUpReadsOneTable()
    {
        var package = new LocalizationPackage { CurrentLanguageCode = "de" };
        package.InitializeIfNeeded();
        return package.Translate("Settings/Header");
    }
}

/// <summary>
/// The player's language switch as the game runs it, over the settings dialog open on the camp-sized level: the
/// choice taken (the window told the new script, the open screen's texts retranslated) and the next frame laid out
/// and drawn, every label wrapping and fitting its new text. Beside it the same frame without a switch, so the
/// switch's own share shows. Goal: the switch and its frame together well under one frame (16 ms).
/// </summary>
[MemoryDiagnoser]
public class LanguageSwitchFrameBenchmarks
{
    private HudBench m_bench = null!;
    private SceneObject m_dialog = null!;
    private bool m_german;

    [GlobalSetup]
    public void Setup()
    {
        LanguageManager.Reset();
        m_bench = new HudBench();
        if (!Orrowin.foundation.framework.ServiceLocator.Instance.HasService<Orrowin.save.storage.IPersistencyService>())
        {
            Orrowin.foundation.framework.ServiceLocator.Instance.BootService(typeof(Orrowin.save.storage.IPersistencyService),
                new Orrowin.save.storage.PersistencyService(new Orrowin.save.storage.MemoryPreferences()));
        }
        Orrowin.save.storage.cloud.SaveDialogTemplates.Register();
        var canvas = new SceneObject(m_bench.Host, "SettingsCanvas");
        canvas.AddComponent(new UiCanvas { SortOrder = 50 });
        m_dialog = PrefabDB.GetPrefab(Orrowin.save.storage.cloud.Modal_Settings.k_templateName)!.Instantiate(canvas);
        m_dialog.GetComponent<Orrowin.save.storage.cloud.Component_WUI_ModalSettings>()!
            .InitFromDefinition(Orrowin.foundation.presentation.ModalDialogDefinition.Create(Orrowin.save.storage.cloud.Modal_Settings.k_templateName));
        m_bench.Frame();
        // Both tables read and both reverse lookups built once, as after the player's first switch.
        SwitchAndFrame();
        SwitchAndFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_dialog.Destroy();
        m_bench.Dispose();
        LanguageManager.Reset();
    }

    [Benchmark(Baseline = true)]
    public void FrameOverTheSettings() => m_bench.Frame();

    [Benchmark]
    public string SwitchAndFrame()
    {
        m_german = !m_german;
        LanguageManager.PlayerSelectedNewLanguage(m_german ? "Deutsch" : "English");
        m_bench.Frame();
        return LanguageManager.CurrentLangaugeCode;
    }
}
