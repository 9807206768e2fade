using System.Diagnostics;
using System.Globalization;
using System.Text;
using KivoGame;
using Skyhop.Engine.Content;

namespace Skyhop.Bench;

/// <summary>
/// Loading the stages table, the largest of the four: a generated sheet of 400 stage pieces
/// with quoted names in every tenth row, as the real sheet has. Reports the time and the
/// bytes of one load; the rows' own strings are most of the bytes, so the figure to watch is
/// how far above the sheet's text size it lies.
/// </summary>
internal static class TableBenchmark
{
    private const int Rows = 400;
    private const int WarmupLoads = 50;
    private const int MeasuredLoads = 2_000;

    public static void Run()
    {
        var sheet = new TextAsset { Path = StagesConfTable.TablePath, Bytes = Encoding.UTF8.GetBytes(StagesSheet()) };
        var table = new StagesConfTable();
        for (var i = 0; i < WarmupLoads; i++)
        {
            table.Load(sheet);
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < MeasuredLoads; i++)
        {
            table.Load(sheet);
        }

        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Console.WriteLine($"tables: stages sheet of {table.NumRows()} rows, {sheet.Bytes.Length} bytes");
        Console.WriteLine($"tables: {watch.Elapsed.TotalMicroseconds / MeasuredLoads:0.0} us per load");
        Console.WriteLine($"tables: {(double)allocated / MeasuredLoads:0} bytes allocated per load");
        Console.WriteLine($"tables: {watch.Elapsed.TotalMicroseconds / MeasuredLoads / table.NumRows() * 1000:0} ns per row");
    }

    private static string StagesSheet()
    {
        var text = new StringBuilder("StageID,PrefabName,PrefabPath,Type,Height\r\n");
        for (var i = 0; i < Rows; i++)
        {
            var id = 1000 + i;
            var name = i % 10 == 0 ? $"\"Stage {id}, \"\"hard\"\"\"" : $"Stage{id}";
            text.Append(CultureInfo.InvariantCulture, $"{id},{name},prefabs/stages/chapter{(i / 60) + 1}/Stage{id},{i % 3},{1200 + (i % 7 * 115.5)}\r\n");
        }

        return text.ToString();
    }
}
