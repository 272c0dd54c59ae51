using System.Diagnostics;
using System.Globalization;
using Ropeway.Game;
using Ropeway.Game.Flow;
using Ropeway.Game.Playfield;

// The game boots headless on a phone-sized surface with level N the furthest unlocked, shows its
// home screen for a second (as a player looks at it before the first tap), then presses Play:
// prints how long Play and the level's first frame took, the hitch a player's first tap meets
// in a fresh process.
// --no-warm-up leaves out the warm-up the window shell starts with the home screen, and the
// read of the level to play that follows it.
// --phases prints where the start went instead: the layout's read and check (nothing when the
// home screen already did it), the level's objects made and woken, and the first frame.
//   usage: Ropeway.FirstStart N [--home-ms MS] [--no-warm-up] [--phases]
int level = int.Parse(args[0], CultureInfo.InvariantCulture);
int at = Array.IndexOf(args, "--home-ms");
int homeMs = at > 0 ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : 1000;
bool warm = !args.Contains("--no-warm-up");
bool phases = args.Contains("--phases");

// Listening from the start: the runtime turns its events on some time after asking.
using var listing = args.Contains("--list-compiled") ? new CompiledMethods() : null;
using var game = new HeadlessGame(new HeadlessGameOptions { ScreenWidth = 1080, ScreenHeight = 1920, FirstFrame = false });
var engine = game.Engine;
// A player whose furthest level is N: the Play button starts it.
Ropeway.Game.Data.DataManager.GetPlayerData().levelUnlocked = level;
float dt = engine.Clock.FixedDeltaTime;
// As the window shell does once the home screen is up.
var warmUp = warm ? LevelWarmUp.Start(engine.Content.Root) : null;
var home = Stopwatch.StartNew();
while (home.ElapsedMilliseconds < homeMs)
{
    if (warmUp is { IsCompleted: true })
    {
        warmUp = null;
        GameManager.instance!.ReadAhead();
    }

    engine.Tick(dt);
    Thread.Sleep(16);
}

if (warmUp != null)
    Console.Error.WriteLine("the warm-up had not finished when the home screen was left");

// A floor for what warming can reach: another level played first, then home again.
int after = Array.IndexOf(args, "--after");
if (after > 0)
{
    GameManager.instance!.Play(int.Parse(args[after + 1], CultureInfo.InvariantCulture));
    for (int i = 0; i < 60; i++)
        engine.Tick(dt);
    GameManager.instance.ShowHome();
    for (int i = 0; i < 60; i++)
        engine.Tick(dt);
}

listing?.Start();
var clock = Stopwatch.StartNew();
var jit = new Jit();
string read = "", play;
if (phases)
{
    LevelFile.Load(engine.Content, LevelFile.PathOf(level));
    read = jit.Phase(clock, "read") + ", ";
}

GameManager.instance!.Play(-1);
play = jit.Phase(clock, "play");
engine.Tick(dt);
string frame = jit.Phase(clock, "first frame");
double ms = clock.Elapsed.TotalMilliseconds;
Console.WriteLine(phases
    ? string.Create(CultureInfo.InvariantCulture, $"level {level} first start {ms:0.00} ms: {read}{play}, {frame}")
    : string.Create(CultureInfo.InvariantCulture, $"level {level} first start {ms:0.00} ms"));
listing?.Print();

/// <summary>Each phase's time, and how many methods the runtime compiled in it and how long that took.</summary>
sealed class Jit
{
    double _at;
    long _methods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
    TimeSpan _compiling = System.Runtime.JitInfo.GetCompilationTime(currentThread: false);

    public string Phase(Stopwatch clock, string name)
    {
        double now = clock.Elapsed.TotalMilliseconds;
        long methods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
        var compiling = System.Runtime.JitInfo.GetCompilationTime(currentThread: false);
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{name} {now - _at:0.00} ({methods - _methods} methods compiled in {(compiling - _compiling).TotalMilliseconds:0.00})");
        (_at, _methods, _compiling) = (now, methods, compiling);
        return line;
    }
}

/// <summary>The methods the runtime compiles from now on, as its own events name them.</summary>
sealed class CompiledMethods : System.Diagnostics.Tracing.EventListener
{
    readonly List<string> _names = [];
    volatile bool _on;

    public void Start()
    {
        lock (_names)
            _names.Clear();
        _on = true;
    }

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x10);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (!_on || e.EventName != "MethodJittingStarted_V1" || e.Payload == null)
            return;
        lock (_names)
            _names.Add($"{e.Payload[4]}.{e.Payload[5]}");
    }

    public void Print()
    {
        _on = false;
        lock (_names)
        {
            foreach (var name in _names)
                Console.WriteLine("  compiled " + name);
        }
    }
}
