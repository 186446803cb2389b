using System.Diagnostics;
using Railhaul.Engine.Data;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Replay;
using Railhaul.Engine.Scenes;
using Railhaul.Engine.Storage;
using Vantor_Template;

namespace Railhaul.Bench;

/// <summary>
/// The two development tools on the heaviest level: a live reload of its scene file (read and built once to check
/// it, then unloaded and loaded again as the level's restart does), and the cost of recording a frame of it in play
/// with a 60-cart train (the frame's block and input read, and the checkpoint every 30 frames, per frame).
/// </summary>
public sealed class LevelReloadBenchmark : IBenchmark
{
    private const float Frame = 1f / 60f;
    private const int Runs = 20;

    public string Name => "level-reload";

    public string Description => "live reload of the heaviest level's file, and recording a frame of it with a 60-cart train";

    public string Run()
    {
        var data = LevelRun.NewDataFolder();
        try
        {
            var library = LevelRun.ShippedContent();
            string level = LevelRun.LastLevel(library, data);
            var file = library.SceneFile(level)!;
            using var host = LevelRun.PersistentWorld(library, data);
            var world = host.World;
            world.Scenes.LoadSceneAsync(level, LoadSceneMode.Additive);
            host.RunFrames(30, Frame);

            var check = new double[Runs];
            var swap = new double[Runs];
            for (int i = 0; i < Runs + 3; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                library.Reload([file]);
                long t1 = Stopwatch.GetTimestamp();
                world.Scenes.UnloadSceneAsync(level);
                host.RunFrame(Frame);
                var op = world.Scenes.LoadSceneAsync(level, LoadSceneMode.Additive);
                host.RunFrame(Frame);
                long t2 = Stopwatch.GetTimestamp();
                if (op.Error is not null) throw op.Error;
                if (i < 3) continue; // the first runs pay for the JIT
                check[i - 3] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                swap[i - 3] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            }
            Array.Sort(check);
            Array.Sort(swap);
            double checkMs = Measure.Percentile(check, 0.5), swapMs = Measure.Percentile(swap, 0.5);
            Console.WriteLine($"level: {level}; reload: check the file {checkMs:F2} ms, unload + load + activate {swapMs:F2} ms (medians of {Runs})");

            // Recording: the same frames with and without a recorder.
            var player = EngineObject.FindFirstObjectOfType<Player>() ?? throw new InvalidOperationException($"{level} has no vehicle");
            LevelRun.BuildTrain(library, player);
            Resources.Load<GameEvent>("Channels/Run Started")!.Raise(0f);
            host.RunFrames(10, Frame);
            var header = new ReplayHeader();
            header.ValueNames.Add("money");
            var recorder = new Recorder(header, [() => MoneyHelper.Money]);
            var (plain, plainBytes) = Measure.Sample(() => host.RunFrame(Frame), 240, 600);
            var (recorded, bytes) = Measure.Sample(() =>
            {
                recorder.BeginFrame(Frame);
                host.RunFrame(Frame);
                recorder.EndFrame(world);
            }, 240, 600);
            // Plain again: what the level itself allocates as the train rolls on, beside what recording adds.
            var (_, laterBytes) = Measure.Sample(() => host.RunFrame(Frame), 0, 600);
            double plainUs = Measure.Percentile(plain, 0.5), recordedUs = Measure.Percentile(recorded, 0.5);
            var (_, recorderBytes) = Measure.Sample(() => { recorder.BeginFrame(Frame); recorder.EndFrame(world); }, 0, 600);
            Console.WriteLine($"the recorder alone: {(double)recorderBytes / 600:F1} B a frame");
            var (checkpoints, checkpointBytes) = Measure.Sample(() => StateCheckpointCost(world, recorder), 30, 300);
            double checkpointUs = Measure.Percentile(checkpoints, 0.5);
            Console.WriteLine($"frame: median {plainUs:F0} us plain, {recordedUs:F0} us recorded; a checkpoint {checkpointUs:F0} us " +
                              $"({checkpointUs / header.CheckpointInterval:F1} us a frame at one every {header.CheckpointInterval}, {(double)checkpointBytes / 300:F0} B each); " +
                              $"{(double)bytes / 600:F1} B allocated a recorded frame ({(double)plainBytes / 600:F1} B and {(double)laterBytes / 600:F1} B a plain one before and after), {recorder.Length / Math.Max(1, recorder.Frames)} bytes recorded a frame");
            return $"level-reload: {checkMs + swapMs:F1} ms to reload {level} ({checkMs:F1} check + {swapMs:F1} unload, load and activate); " +
                   $"recording: checkpoints {checkpointUs / header.CheckpointInterval / plainUs * 100:F2} % of a frame, the recorder allocates {(double)recorderBytes / 600:F1} B a frame";
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static void StateCheckpointCost(World world, Recorder recorder)
    {
        // Exactly what EndFrame does on a checkpoint frame, without the frame around it.
        for (int i = 1; i < recorder.Header.CheckpointInterval; i++) recorder.EndFrame(world);
        recorder.EndFrame(world);
    }
}
