using System.Numerics;
using Raylib_cs;
using Ropeway.Desktop.Editor;
using Ropeway.Desktop.Rendering;
using Ropeway.Game;
using Ropeway.Game.Editor;
using Ropeway.Game.Flow;
using Ropeway.Platform.Testing;
using Xunit.Abstractions;

namespace Ropeway.Desktop.Tests;

/// <summary>
/// The editor's frames drawn in a window of this process as the shell draws them, on level 12
/// with its landing land carried out of the rope's reach (the lint's finding): with an item
/// selected and the finding marked and told in the panel, they make no garbage.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EditorFrameAllocationTests(ITestOutputHelper output)
{
    const int Frames = 80;

    static string FarEndLand(string level) => level.Replace("\"position\": [7, 0.3]", "\"position\": [40, 0.3]", StringComparison.Ordinal);

    [Fact]
    public void Editor_frames_with_a_selection_and_a_lint_finding_allocate_nothing_with_the_pointer_still_or_hovering()
    {
        EditorInWindow.Run(output, 12, at =>
        {
            var model = at.Model;
            model.Select(at.Index("Gun"));
            at.Now = 1;
            at.FramesUntil(() => model.Findings.Count > 0);
            var finding = Assert.Single(model.Findings);
            Assert.Equal((at.Index("EndLand"), FindingSource.Lint), (finding.Item, finding.Source));
            at.Frames(20);

            // Over the selected cannon, then over the ledge it stands on, a pixel at a time.
            var (from, to) = (at.OnScreen("Gun"), at.OnScreen("Perch"));
            long still = Allocations.Quietest(() =>
            {
                Raylib.SetMousePosition(at.Width - (EditorWindow.PanelWidth / 2), at.Height / 2);
                at.Frames(Frames);
            });
            long hovering = Allocations.Quietest(() =>
            {
                for (int i = 0; i < Frames; i++)
                {
                    var p = Vector2.Lerp(from, to, i / (float)(Frames - 1));
                    Raylib.SetMousePosition((int)p.X, (int)p.Y);
                    at.Frames(1);
                }
            });

            Assert.Equal(at.Index("Gun"), model.Selected);
            Assert.Single(model.Findings);
            Assert.Equal((0L, 0L), (still, hovering));
        }, edit: FarEndLand);
    }

    /// <summary>
    /// The lint's answer comes in the middle of a run of frames at rest: the panel says it and the
    /// item is marked without garbage, so the frames around it count none either. The check here
    /// answers from a list made beforehand: the lint's own hand-off is not the frame's doing.
    /// </summary>
    [Fact]
    public void A_lint_finding_that_arrives_between_frames_at_rest_is_shown_without_allocating()
    {
        var findings = new List<LevelFinding>();
        EditorInWindow.Run(output, 12, at =>
        {
            var model = at.Model;
            model.Select(at.Index("Gun"));
            // Once as it will be measured, so whatever runs for the first time has run.
            findings.Add(new LevelFinding("/children/" + at.Index("EndLand"), "the landing point is out of the rope's reach", FindingSource.Lint));
            ArriveAfterAnEdit(at);
            findings[0] = findings[0] with { Problem = "the landing point is out of the rope's reach, 33 units past it" };

            long allocated = ArriveAfterAnEdit(at);

            var shown = Assert.Single(model.Findings);
            Assert.Equal(findings[0].Problem, shown.Problem);
            Assert.Equal(0, allocated);
        }, lint: new ListedCheck(findings));
    }

    /// <summary>
    /// Nudges the cannon and back (the level shows again, with nothing for the lint yet), then
    /// counts the frames in which the lint falls due and answers and those after it.
    /// </summary>
    static long ArriveAfterAnEdit(EditorInWindow at)
    {
        var gun = at.Model.Items[at.Index("Gun")];
        at.Model.MoveTo(gun.Index, gun.Position + Vector2.UnitX);
        at.Model.MoveTo(gun.Index, gun.Position);
        at.Frames(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        at.Frames(10);
        at.Now += 1;
        at.Frames(Frames - 10);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Answers with what the test has listed, made before any frame is counted.</summary>
    sealed class ListedCheck(List<LevelFinding> findings) : ILevelCheck
    {
        readonly List<LevelFinding> _answer = new(4);

        public IReadOnlyList<LevelFinding> Check(string levelText)
        {
            _answer.Clear();
            _answer.AddRange(findings);
            return _answer;
        }
    }
}
