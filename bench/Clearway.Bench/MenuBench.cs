using System.Diagnostics;
using Clearway.Engine;
using Clearway.Engine.Hosting;

/// <summary>
/// The time of a scene change to each menu: the old scene's removal, the new scene's build and wake-up and
/// its first frame (where the level selection builds its sixteen tiles), and of a page change.
/// </summary>
public static class MenuBench
{
    private const int Rounds = 200;

    public static void Run(TextWriter o)
    {
        GameStatics.Reset();
        using var host = new HeadlessHost();
        GameSetup.Register(host.Runtime);
        // Some progress, so tiles show stars, locks and white faces.
        for (int l = 1; l <= 20; l++) host.Preferences.SetInt(PreferenceKeys.Stars(1, l), 1 + l % 3);

        var scenes = new[] { MainMenuScene.Name, RegionSelectScene.Name, LevelSelectScene.Name };
        var times = scenes.ToDictionary(s => s, _ => new List<double>());
        var first = new Dictionary<string, double>();
        for (int round = 0; round < Rounds + 20; round++)
        {
            foreach (var s in scenes)
            {
                double ms = Time(() =>
                {
                    host.Runtime.Scenes.LoadNow(s);
                    host.Step();
                });
                if (round == 0) first[s] = ms;
                if (round >= 20) times[s].Add(ms);
            }
        }
        foreach (var s in scenes)
            o.WriteLine($"scene change to {s} (build + first frame): median {Median(times[s]):F3} ms, max {times[s].Max():F3} ms, first visit (cold code) {first[s]:F1} ms (target < 20 ms)");

        host.Runtime.Scenes.LoadNow(LevelSelectScene.Name);
        host.Step();
        var system = host.Runtime.FindFirst<SelectLevelSystem>()!;
        var pages = new List<double>();
        for (int i = 0; i < Rounds + 20; i++)
        {
            double ms = Time(() =>
            {
                if (system.page >= system.maxPage) system.page = 0;
                system.NextPage();
                host.Step();
            });
            if (i >= 20) pages.Add(ms);
        }
        o.WriteLine($"page change (16 new tiles + frame): median {Median(pages):F3} ms, max {pages.Max():F3} ms (target < 20 ms)");
        GameStatics.Reset();
    }

    private static double Time(Action a)
    {
        var sw = Stopwatch.StartNew();
        a();
        return sw.Elapsed.TotalMilliseconds;
    }

    private static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
