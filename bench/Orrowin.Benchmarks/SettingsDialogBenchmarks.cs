using BenchmarkDotNet.Attributes;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;

namespace Orrowin.Benchmarks;

/// <summary>
/// The settings dialog opened over the camp-sized level: its template built with its 25 switches and the save
/// section, then handed its definition, as the dialog queue does at every open (and closed again). Goal: an open
/// well under one frame (16 ms).
/// </summary>
[MemoryDiagnoser]
public class SettingsDialogBenchmarks
{
    private HudBench m_bench = null!;
    private SceneObject m_canvas = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_bench = new HudBench();
        if (!ServiceLocator.Instance.HasService<IPersistencyService>())
        {
            ServiceLocator.Instance.BootService(typeof(IPersistencyService), new PersistencyService(new MemoryPreferences()));
        }
        SaveDialogTemplates.Register();
        m_canvas = new SceneObject(m_bench.Host, "SettingsCanvas");
        m_canvas.AddComponent(new UiCanvas { SortOrder = 50 });
        OpenSettings();
    }

    /// <summary>One open: the dialog made, filled from the settings, laid out and drawn once, then closed.</summary>
    [Benchmark]
    public void OpenSettings()
    {
        SceneObject dialog = Orrowin.data.PrefabDB.GetPrefab(Modal_Settings.k_templateName)!.Instantiate(m_canvas);
        dialog.GetComponent<Component_WUI_ModalSettings>()!.InitFromDefinition(ModalDialogDefinition.Create(Modal_Settings.k_templateName));
        m_bench.Frame();
        dialog.Destroy();
        m_bench.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => m_bench.Dispose();
}
