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
