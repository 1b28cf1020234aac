extern alias content;

using BenchmarkDotNet.Attributes;
using Orrowin.data;
using Orrowin.ui.tips;

namespace Orrowin.Benchmarks;

/// <summary>
/// The tip sheets as the data load reads them: 5,000 rows (tips of three pages, a tenth of the rows with an empty
/// body), 1,000 counted rows a frame; one frame's share and the whole load.
/// </summary>
[MemoryDiagnoser]
public class TipLoadBenchmarks
{
    private static readonly string[] s_headers =
    {
        "Dialog ID", "Key - Header", "Key - Body", "Speaker Prefab", "Focal Object Prefab", "Arrow ID", "Auto Win?", "Once Only?",
        "Lock Input?", "Delete on Done?", "Force?", "Cinematics ID", "Show In World Map After Level",
    };

    private byte[] m_regular = Array.Empty<byte>();
    private byte[] m_lurio = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        m_regular = Sheet(4000);
        m_lurio = Sheet(1000);
    }

    private static byte[] Sheet(int rows)
    {
        var list = new List<(int, IReadOnlyList<string>)>(rows);
        for (int r = 0; r < rows; r++)
        {
            bool first = r % 3 == 0;
            string body = r % 10 == 9 ? "" : "Tips/B" + r;
            list.Add((r + 2, new[]
            {
                first ? "Tip_" + r : "", "Tips/H" + r, body, "Dragon_Verdant_1_Root", r % 2 == 0 ? "Dreamflower_2" : "",
                r % 4 == 0 ? "LevelWinGoal" : "", "", first ? "x" : "", "", "", "", "", "",
            }));
        }
        return content::Orrowin.Content.SheetBinaryWriter.WriteSheet(s_headers, list);
    }

    [IterationSetup]
    public void Reset()
    {
        // A new game for each iteration: nothing of the one before held in memory.
        Orrowin.foundation.framework.GameContext.Reset();
        ExcelDatabase.SetBuiltInSource(name => name switch { "_Data_Dialogs" => m_regular, "_Data_Dialogs Lurio" => m_lurio, _ => null });
    }

    [Benchmark]
    public int OneFrame()
    {
        TomeTip.LoadTipsSingle(1000).MoveNext();
        return TomeTip.tipsRegular.Count;
    }

    [Benchmark]
    public int AllFrames()
    {
        System.Collections.IEnumerator loading = TomeTip.LoadTipsSingle(1000);
        int frames = 0;
        while (loading.MoveNext())
        {
            frames++;
        }
        return frames;
    }
}
