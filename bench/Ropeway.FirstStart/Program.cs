using System.Diagnostics;
using System.Globalization;
using Ropeway.Game;
using Ropeway.Game.Flow;
using Ropeway.Platform;
using Ropeway.Platform.UI;
using EngineCamera = Ropeway.Platform.Camera.Camera;

// The game boots headless on a phone-sized surface, shows its home screen for a second (as a
// player looks at it before the first tap), then starts level N: prints how long Play(N) and
// the level's first frame took, the hitch a player's first tap meets in a fresh process.
// --no-warm-up leaves out the warm-up the window shell starts with the home screen.
//   usage: Ropeway.FirstStart N [--home-ms MS] [--no-warm-up]
int level = int.Parse(args[0], CultureInfo.InvariantCulture);
int at = Array.IndexOf(args, "--home-ms");
int homeMs = at > 0 ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : 1000;
var data = Path.Combine(Path.GetTempPath(), "ropeway-first-start-" + Guid.NewGuid().ToString("N"));
try
{
    var engine = new Engine(new EngineOptions { DataDirectory = data });
    GameBoot.Start(engine);
    EngineCamera.MainOf(engine)?.SetSurface(1080, 1920);
    engine.Ui.SetScreenSize(1080, 1920);
    float dt = engine.Clock.FixedDeltaTime;
    // As the window shell does once the home screen is up.
    if (!args.Contains("--no-warm-up"))
        _ = LevelWarmUp.Start(engine.Content.Root);
    var home = Stopwatch.StartNew();
    while (home.ElapsedMilliseconds < homeMs)
    {
        engine.Tick(dt);
        Thread.Sleep(16);
    }

    var clock = Stopwatch.StartNew();
    GameManager.instance!.Play(level);
    engine.Tick(dt);
    double ms = clock.Elapsed.TotalMilliseconds;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level} first start {ms:0.00} ms"));
    engine.Quit();
}
finally
{
    if (Directory.Exists(data))
        Directory.Delete(data, recursive: true);
}
