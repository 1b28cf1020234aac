using BenchmarkDotNet.Attributes;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.ui.dialogs;

namespace Orrowin.Benchmarks;

/// <summary>
/// Opening the language list over the camp-sized level: the dialog and its fourteen entries built, the current
/// language highlighted and one frame drawn, then the dialog destroyed as closing does. Goal: well under a frame.
/// </summary>
[MemoryDiagnoser]
public class LanguageListBenchmarks
{
    private HudBench m_bench = null!;
    private SceneObject m_canvas = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_bench = new HudBench();
        SettingsSubDialogs.Register();
        m_canvas = new SceneObject(m_bench.Host, "LanguageCanvas");
        m_canvas.AddComponent(new UiCanvas { SortOrder = 50 });
        m_bench.Frame();
    }

    [Benchmark]
    public int OpenLanguageList()
    {
        SceneObject dialog = Orrowin.data.PrefabDB.GetPrefab(Modal_LanguageSelector.k_template)!.Instantiate(m_canvas);
        Modal_LanguageSelector list = dialog.GetComponent<Modal_LanguageSelector>()!;
        list.InitFromDefinition(ModalDialogDefinition.Create(Modal_LanguageSelector.k_template));
        m_bench.Frame();
        int count = list.GridChildren.Count;
        dialog.Destroy();
        m_bench.Frame();
        return count;
    }

    [GlobalCleanup]
    public void Cleanup() => m_bench.Dispose();
}
