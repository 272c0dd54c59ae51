using Ropeway.Platform.Scene;
using Ropeway.Platform.Tweens;

namespace Ropeway.Platform.Tests.Tweens;

/// <summary>An engine with its tween system, stepped in frames of a sixteenth of a second so that time adds up exactly.</summary>
sealed class TweenRig
{
    public const float Frame = 1f / 16f;

    public TweenRig()
    {
        Engine = new Engine(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "ropeway-tween-tests") });
        Tweens = Engine.Tweens;
    }

    public Engine Engine { get; }

    public TweenSystem Tweens { get; }

    public SceneObject Create(string name = "Thing") => Engine.Scene.CreateObject(name);

    public void Tick(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++)
            Engine.Tick(dt);
    }

    /// <summary>Frames of <see cref="Frame"/> that make up <paramref name="seconds"/>.</summary>
    public static int Frames(double seconds) => checked((int)Math.Round(seconds / Frame));
}
