/*
 * Checks what happens between an arrow's contact with a target and the close of the shot, for the
 * different kinds of target. Each test lays out holders and faces in a TargetRange, then either
 * shoots a real arrow and steps until it has hit, or calls the hit code directly. The kind string
 * given to the holder selects the reaction. Scoring and bursting show at contact, while the
 * removal of the arrow and the win check come about a second later, so the tests read state at
 * both moments. Dress and Leaving at the end serve the tests about moving holders.
 */
using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Tests.Game.Audio;

namespace Quillstorm.Tests.Game.Targets;

[Collection(GameState.Name)]
public sealed class HitResolutionTests
{
    private static readonly Vector3 Ahead = new(0f, 0f, 20f);
    /// <summary>
    /// Far to the side of the shots, for a goal that has to stay unhit.
    /// </summary>
    private static readonly Vector3 OffLine = new(100f, 0f, 20f);

    [Theory]
    [InlineData("blastType", "Pot")]
    [InlineData("pumpkin", "Fruit1")]
    [InlineData("grape", "Fruit2")]
    [InlineData("apple", "Fruit1")]
    [InlineData("totalBlast", "Fruit1")]
    public void A_bursting_target_bursts_with_its_cue_scores_and_takes_the_arrow_with_it_even_when_it_is_no_goal(string kind, string cue)
    {
        // Filled in by the layout callback, which runs while the range is being constructed; they
        // are ready on the next statement.
        SceneObject face = null!, holder = null!;
        using var range = new TargetRange(layout: r =>
        {
            holder = TargetRange.Holder("Fruit", kind, Ahead);
            face = TargetRange.Face(holder, "Piece", 40);
            // The level's only goal is the far board, so the fruit in front counts for points but
            // not as a goal.
            r.Goals.Add(TargetRange.Face(TargetRange.Holder("Other", "plainType", OffLine), "Board", 10).Parent!);
        });

        var arrow = range.Shoot();
        // Stops at the frame of contact, so the checks below see the state before the shot is
        // closed.
        Assert.True(range.Runner.StepUntil(() => arrow.hittedto is not null, 30));

        Assert.False(face.Parent!.ActiveSelf);
        Assert.False(holder.ActiveSelf);
        var burst = Assert.Single(range.Bursts(kind));
        Assert.Equal(face.Transform.Position, burst.Transform.Position);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(Angles.FromEuler(-90f, 0f, 0f), burst.Transform.Rotation)), 4);
        Assert.Same(face, arrow.SceneObject.Parent);
        // The arrow is hidden only because it hangs under the face, whose parent has been switched
        // off.
        Assert.False(arrow.SceneObject.ActiveInHierarchy);
        // A burst does not stop the arrow as a board does: it still counts as flying and the
        // follow camera is not started.
        Assert.True(arrow.IsFlying);
        Assert.False(range.Follow.isstarted);
        Assert.Equal(40, range.Manager.GetScore());
        Assert.Equal("+40", range.Ui.DisplayScore.Value);
        // Only totalBlast may write this line, so the other rows check that it is missing.
        Assert.Equal(kind == "totalBlast", range.Runner.LogLines.Any(l => l.Contains("totalBlast hit", StringComparison.Ordinal)));
        // The cue is looked for one frame after contact.
        range.Runner.Step();
        Assert.Contains(cue + "@0 1", range.Device.Started());

        // By now the shot is closed: the arrow is destroyed, the count is down to 4 and the main
        // camera is back.
        range.Runner.StepSeconds(1.05f);
        Assert.False(arrow.SceneObject.IsAlive());
        Assert.Equal(4, range.Manager.Targets.ArrowCount);
        Assert.Single(range.Manager._hittargets);
        Assert.True(range.Manager.maincamera!.ActiveSelf);
    }

    [Fact]
    public void A_board_holds_the_arrow_with_the_board_cue_and_carries_it_along_when_it_moves()
    {
        SceneObject face = null!, holder = null!;
        using var range = new TargetRange(layout: r =>
        {
            holder = TargetRange.Holder("Cart", "boardType", Ahead);
            face = TargetRange.Face(holder, "Board", 70);
            // Two goals are registered so that hitting this one gives 1/2 and leaves the level
            // unfinished.
            r.Goals.Add(face.Parent!);
            r.Goals.Add(TargetRange.Face(TargetRange.Holder("Other", "plainType", OffLine), "Board2", 10).Parent!);
        });

        var arrow = range.Shoot();
        Assert.True(range.Runner.StepUntil(() => arrow.hittedto is not null, 30));
        range.Runner.Step();

        Assert.Contains("ArrowShotOnBoard@0 1", range.Device.Started());
        Assert.False(arrow.IsFlying);
        Assert.True(range.Follow.isstarted);
        Assert.Same(face, arrow.SceneObject.Parent);
        Assert.Equal(70, range.Manager.GetScore());
        Assert.True(holder.ActiveSelf);

        var before = arrow.Transform.Position;
        // Moves the holder, not the arrow. The arrow follows at once through its parent, with no
        // frame stepped in between.
        holder.Transform.Position += new Vector3(3f, 0f, 0f);
        Assert.Equal(before.X + 3f, arrow.Transform.Position.X, 4);

        range.Runner.StepSeconds(1.05f);
        // Closing the shot removes the part that was hit but leaves the cart that carried it.
        Assert.False(face.Parent!.ActiveSelf);
        Assert.True(holder.ActiveSelf);
        Assert.Equal("1/2", range.Header.targettext.Value);
    }

    /// <summary>
    /// The number is how many goal parts the holder carries. With 2, the first hit hides its own
    /// part and the holder must stay; the second sends it off.
    /// </summary>
    [Theory]
    [InlineData("baloonType", 1)]
    [InlineData("bigBaloonType", 2)]
    [InlineData("carType", 2)]
    [InlineData("planeType", 2)]
    [InlineData("planeTargetType", 1)]
    public void A_holder_leaves_only_with_its_last_goal_hit(string kind, int goals)
    {
        var faces = new List<SceneObject>();
        SceneObject holder = null!;
        using var range = new TargetRange(arrows: 9, layout: r =>
        {
            holder = TargetRange.Holder("Mover", kind, Ahead);
            // The parts stand 3 units apart and the shots below use the same spacing, so shot i
            // meets part i.
            for (int i = 0; i < goals; i++) faces.Add(TargetRange.Face(holder, "Part" + i, 10, new Vector3(3f * i, 0f, 0f)));
            Dress(holder, kind);
            r.Goals.AddRange(faces.Select(f => f.Parent!));
            // One goal always remains, so hitting all of the holder's parts does not use up the
            // level's goals.
            r.Goals.Add(TargetRange.Face(TargetRange.Holder("Other", "plainType", OffLine), "Board", 10).Parent!);
        });

        for (int i = 0; i < goals; i++)
        {
            Assert.False(Leaving(holder));
            range.ShootAndClose(x: 3f * i);
            Assert.False(faces[i].Parent!.ActiveSelf);
        }
        Assert.True(Leaving(holder));

        // The shortened text matches both baloonType and bigBaloonType whatever the case of the b.
        // Only these are followed until they are destroyed.
        if (kind.Contains("aloon", StringComparison.Ordinal))
        {
            range.Runner.StepSeconds(1.05f);
            Assert.False(holder.IsAlive());
        }
    }

    [Fact]
    public void A_score_goal_crossed_at_contact_wins_only_when_the_shot_is_closed()
    {
        // There are no goal objects, so the score decides: a 60 point face against a target of 50.
        using var range = new TargetRange(targetScore: 50, layout: _ =>
            TargetRange.Face(TargetRange.Holder("Stand", "boardType", Ahead), "Board", 60));

        var arrow = range.Shoot();
        Assert.True(range.Runner.StepUntil(() => arrow.hittedto is not null, 30));
        // The HUD is updated at contact and shows the real score, not one capped at the target.
        Assert.Equal("60/50", range.Header.scoretext.Value);
        // Still before the close of the shot, so the win page must not be up although the score is
        // enough.
        range.Runner.StepSeconds(0.9f);
        Assert.False(range.Complete.ActiveSelf);

        // The win page is tied to the moment the arrow is removed, which is when the shot closes.
        Assert.True(range.Runner.StepUntil(() => !arrow.SceneObject.IsAlive(), 10));
        Assert.True(range.Complete.ActiveSelf);
        Assert.True(GameManager.paused);
    }

    [Fact]
    public void A_goal_object_crossed_off_once_gets_no_second_goal_reaction()
    {
        SceneObject face = null!, holder = null!;
        using var range = new TargetRange(layout: r =>
        {
            holder = TargetRange.Holder("Car", "carType", Ahead);
            face = TargetRange.Face(holder, "Door", 10);
            // A second part that is never hit. A hit on the door counted twice would reach two and
            // send the car away too early.
            TargetRange.Face(holder, "Roof", 10, new Vector3(0f, 5f, 0f));
            Dress(holder, "carType");
            r.Goals.Add(face.Parent!);
            r.Goals.Add(TargetRange.Face(TargetRange.Holder("Other", "plainType", OffLine), "Board", 10).Parent!);
        });

        // Reports the same face twice without an arrow, so the repeat does not depend on timing.
        range.Manager.DecremetArrow(Vector3.Zero, face);
        range.Manager.DecremetArrow(Vector3.Zero, face);

        Assert.Equal(1, holder.Require<carController>().targerHitCount);
        Assert.False(Leaving(holder));
    }

    [Fact]
    public void A_holder_without_the_component_its_tag_asks_for_is_reported_and_nothing_breaks()
    {
        SceneObject face = null!;
        using var range = new TargetRange(layout: r =>
        {
            // The holder is tagged as a car but Dress is left out, so its controller is missing.
            face = TargetRange.Face(TargetRange.Holder("Car", "carType", Ahead), "Door", 10);
            r.Goals.Add(face.Parent!);
        });

        HitResolution.GoalReaction(face);

        // The part is still hidden, so the missing controller costs only the holder's own
        // reaction.
        Assert.False(face.Parent!.ActiveSelf);
        Assert.True(range.Runner.LogContains("has no carController"));
    }

    /// <summary>The components each kind's holder carries in a layout.</summary>
    private static void Dress(SceneObject holder, string kind)
    {
        switch (kind)
        {
            case "baloonType":
                holder.AddComponent(new TargetAnimate { animtype = "none" });
                break;
            case "bigBaloonType":
                holder.AddComponent(new TargetAnimate { animtype = "none" });
                holder.AddComponent(new bigBaloonController());
                break;
            case "carType":
                holder.AddComponent(new TargetAnimate2());
                holder.AddComponent(new carController());
                break;
            case "planeType":
                holder.AddComponent(new TargetAnimate2());
                holder.AddComponent(new planeController());
                break;
            case "planeTargetType":
                holder.AddComponent(new TargetAnimate2());
                holder.AddComponent(new planeTargetController());
                break;
        }
    }

    /// <summary>
    /// The two movers signal departure differently. For TargetAnimate one flag is enough.
    /// TargetAnimate2 needs both, because isStopAnim alone only makes it halt at its next contact.
    /// </summary>
    private static bool Leaving(SceneObject holder) =>
        holder.GetComponent<TargetAnimate>() is { } glide
            ? glide.isStopAnim
            : holder.Require<TargetAnimate2>() is { isStopAnim: true, isTargetReached: true };
}
