using Ropeway.Game.Flow;
using Ropeway.Game.Playfield;
using Ropeway.Game.Tests.Flow;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Tests.Quality;

/// <summary>
/// What must hold after every frame, whatever the finger did: nothing logged as an error, a
/// known game state, counters that agree with each other, and every person of the level in
/// exactly one place: waiting (on the start land or along the route), sliding, arrived or dead.
/// Throws at the first frame that breaks one, saying what broke.
/// </summary>
sealed class PlayChecker : IDisposable
{
    readonly FlowGame _game;
    readonly List<PersonScript> _people = [];
    readonly List<string> _errors = [];
    LevelScript? _level;
    int _headCount;

    public PlayChecker(FlowGame game)
    {
        _game = game;
        // Every thread: an exception caught and logged off the frame thread counts as well.
        Log.AddListener(OnLog);
    }

    /// <summary>Where the soak stands, for the failure message: seed, level and frame.</summary>
    public string Where { get; set; } = "";

    /// <summary>What the soak got to see, so that a run which never reached the rope is noticed.</summary>
    public long FramesWithSliding { get; private set; }

    public int Deaths { get; private set; }

    public int Wins { get; private set; }

    bool _won;
    readonly HashSet<PersonScript> _dead = [];

    public void Check()
    {
        lock (_errors)
        {
            if (_errors.Count > 0)
                Fail("an error was logged: " + _errors[0]);
        }

        var state = GameManager.gameState;
        if (state != GameState.Play && state != GameState.GameOver)
            Fail("the game state is " + state);
        if (_game.GameOver.IsShow() && state != GameState.GameOver)
            Fail("the game-over popup shows while the state is " + state);

        var level = GameManager.instance!.levelScript;
        if (level == null || !SceneObject.IsAlive(level.SceneObject))
            return;
        if (level != _level)
            Begin(level);

        CheckCounters(level);
        CheckPeople(level);
    }

    void Begin(LevelScript level)
    {
        _level = level;
        _won = false;
        _dead.Clear();
        _people.Clear();
        level.SceneObject.GetComponentsInChildren(_people, includeInactive: true);
        _headCount = _people.Count;
        if (_headCount != level.totalPerson)
            Fail($"the level holds {_headCount} people but counts on {level.totalPerson}");
    }

    void CheckCounters(LevelScript level)
    {
        int home = level.totalPersonTranfered;
        int queued = level.endLandScript!.groupPeople!.listPerson.Count;
        if (home < 0 || home > level.totalPerson)
            Fail($"{home} of {level.totalPerson} people counted home");
        if (queued != home)
            Fail($"{queued} people stand on the end land but {home} are counted home");
        var counter = level.endLandScript.textInfo?.text;
        if (counter != null && counter != home + "/" + level.totalPerson)
            Fail($"the counter reads '{counter}' with {home} of {level.totalPerson} home");
        if (home == level.totalPerson && GameManager.gameState != GameState.GameOver)
            Fail("everyone is home but the level plays on");
        if (home == level.totalPerson && !_won)
        {
            _won = true;
            Wins++;
        }
    }

    void CheckPeople(LevelScript level)
    {
        _people.Clear();
        level.SceneObject.GetComponentsInChildren(_people, includeInactive: true);
        if (_people.Count != _headCount)
            Fail($"the level held {_headCount} people and now holds {_people.Count}");

        var start = level.startLandScript!.GetPeople();
        var end = level.endLandScript!.groupPeople!.listPerson;
        var moving = level.transferController!.peopleTransfering;
        bool anySliding = false;
        foreach (var person in _people)
        {
            bool waiting = start.Contains(person) || (person.type == PersonScript.Type.Wait && !person.isTransferring);
            bool sliding = person.isTransferring;
            bool arrived = end.Contains(person);
            int places = (waiting ? 1 : 0) + (sliding ? 1 : 0) + (arrived ? 1 : 0);
            if (places > 1)
                Fail($"{person.SceneObject.Name} is {(waiting ? "waiting " : "")}{(sliding ? "sliding " : "")}{(arrived ? "arrived" : "")} at once");
            if (places == 0 && !person.isDied)
                Fail($"{person.SceneObject.Name} is neither waiting, sliding, arrived nor dead");
            if (sliding != moving.Contains(person))
                Fail($"{person.SceneObject.Name} {(sliding ? "slides but is not" : "does not slide but is")} among the people on the rope");
            if (sliding && person.isDied)
                Fail($"{person.SceneObject.Name} died and slides on");
            anySliding |= sliding;
            if (arrived && person.isDied)
                Fail($"{person.SceneObject.Name} died and arrived");
            if (person.isDied && _dead.Add(person))
                Deaths++;
        }

        if (anySliding)
            FramesWithSliding++;
    }

    void Fail(string what) => throw new SoakFailure(Where + ": " + what);

    void OnLog(LogEntry entry)
    {
        if (entry.Level != LogLevel.Error)
            return;
        lock (_errors)
            _errors.Add(entry.Message);
    }

    public void Dispose() => Log.RemoveListener(OnLog);
}

sealed class SoakFailure(string message) : Exception(message);
