/*
 * Drives the engine through a scene and a headless host with no window, covering sequences, the
 * object tree, ray casting, stored preferences, tags and flights. Nearly all tests get a fresh
 * pair from Bare, set up objects, advance time with Frame or Step, and then compare a log or the
 * scene's state with values worked out by hand. Routines write to a list of strings, so one
 * comparison checks both what ran and in which order. The preference tests use a real temporary
 * folder instead of a scene, and read values back through a second instance.
 */
using System.Collections;
using System.Numerics;
using ThirtyOne.Engine;

namespace ThirtyOne.Tests;

/// <summary>
/// A call builds a new scene and a host bound to it, so tests share neither objects nor game time.
/// Tests that check only what happens inside a call discard the host and never run a frame.
/// </summary>
internal static class Bare
{
    public static (Scene scene, HeadlessHost host) Scene()
    {
        var scene = new Scene(HeadlessHost.MemoryServices(1));
        return (scene, new HeadlessHost(scene));
    }
}

/// <summary>
/// Writes its life cycle calls to a single list, so the order between different kinds of call can
/// be checked as well as their number.
/// </summary>
internal sealed class Probe : Component
{
    public readonly List<string> Calls = new();
    public override void Awake() => Calls.Add("Awake");
    public override void OnEnable() => Calls.Add("OnEnable");
    public override void OnDisable() => Calls.Add("OnDisable");
    public override void Start() => Calls.Add("Start");
    public override void Update() => Calls.Add("Update");
    public override void OnDestroy() => Calls.Add("OnDestroy");
}

public class EngineSequenceTests
{
    /// <summary>
    /// Logs a step before yielding its wait, so "step1" in the log proves that wait 0 is over, and
    /// "end" that the last one is. With no waits it logs "end" alone and never yields.
    /// </summary>
    private static IEnumerator Steps(List<string> log, params object?[] waits)
    {
        for (int i = 0; i < waits.Length; i++)
        {
            log.Add("step" + i);
            yield return waits[i];
        }
        log.Add("end");
    }

    [Fact]
    public void Starting_runs_to_the_first_wait_inside_the_call()
    {
        var (scene, _) = Bare.Scene();
        var log = new List<string>();
        // The array is written out because a lone null would be taken as the params array itself,
        // and reading its Length would throw. No frame is run, so "step0" can only come from
        // inside Start.
        scene.Sequences.Start(Steps(log, new object?[] { null }), scene.CreateObject("o"));
        Assert.Equal(["step0"], log);
    }

    [Fact]
    public void Next_frame_and_end_of_frame_resume_one_step_per_frame()
    {
        var (scene, host) = Bare.Scene();
        var log = new List<string>();
        // Started outside the frame's sequence phase: end of frame resumes in this frame already.
        scene.Sequences.Start(Steps(log, WaitForEndOfFrame.Instance, WaitForEndOfFrame.Instance, null), scene.CreateObject("o"));
        // Start has already logged step0. This frame ends the first wait and stops at the second,
        // though both are for the end of a frame; the next frame reaches step2 and its null wait,
        // and the third logs "end" and empties the list of sequences.
        host.Frame();
        Assert.Equal(["step0", "step1"], log);
        host.Frame();
        Assert.Equal(["step0", "step1", "step2"], log);
        host.Frame();
        Assert.Equal("end", log[^1]);
        Assert.Equal(0, scene.Sequences.Count);
    }

    /// A reader of Runs may keep its answer while Changes stands still, so every way in and out must move it.
    [Theory]
    [InlineData("ends")]
    [InlineData("owner destroyed")]
    [InlineData("nested")]
    public void Changes_moves_exactly_when_what_runs_changes(string how)
    {
        var (scene, host) = Bare.Scene();
        var owner = scene.CreateObject("o");
        var log = new List<string>();
        // In the nested case the outer routine has one wait, which is itself a two-wait routine.
        // The counter has to move for the start and the end of the whole, whatever happens inside.
        var routine = how == "nested" ? Steps(log, Steps(log, null, null)) : Steps(log, null, null);
        long before = scene.Sequences.Changes;
        scene.Sequences.Start(routine, owner);
        Assert.True(scene.Sequences.Changes > before);
        Assert.True(scene.Sequences.Runs(owner));
        long running = scene.Sequences.Changes;
        host.Frame();
        // This frame resumes the routine from its first null wait to its second. Nothing starts or
        // ends, so the counter must hold still, or a reader would throw away a good answer on each
        // frame.
        Assert.Equal(running, scene.Sequences.Changes);
        // The routine still has a wait ahead here, so destroying the owner is what removes it. The
        // other cases run on to their natural end, for which three frames are more than enough.
        if (how == "owner destroyed") scene.Destroy(owner);
        else
            for (int i = 0; i < 3; i++) host.Frame();
        Assert.False(scene.Sequences.Runs(owner));
        Assert.True(scene.Sequences.Changes > running);
    }

    [Fact]
    public void Seconds_wait_on_game_time()
    {
        var (scene, host) = Bare.Scene();
        var log = new List<string>();
        scene.Sequences.Start(Steps(log, new WaitForSeconds(0.5f)), scene.CreateObject("o"));
        // Runs 0.45 s in frames of 0.05 s, just short of the wait, and then on to 0.55 s. Neither
        // check falls on 0.5 s itself, where rounding in the summed frame times could decide the
        // result.
        host.Step(0.45f, 0.05f);
        Assert.DoesNotContain("end", log);
        host.Step(0.1f, 0.05f);
        Assert.Contains("end", log);
    }

    [Fact]
    public void A_nested_routine_runs_inside_and_the_caller_resumes_when_it_ends()
    {
        var (scene, host) = Bare.Scene();
        var log = new List<string>();
        IEnumerator Outer()
        {
            log.Add("outer");
            yield return Steps(log, null, null);
            log.Add("after");
        }
        scene.Sequences.Start(Outer(), scene.CreateObject("o"));
        Assert.Equal(["outer", "step0"], log);
        // The first frame takes the inner routine to step1. The second ends it and resumes the
        // outer one in that same frame, so "after" costs no extra frame.
        host.Frame();
        host.Frame();
        Assert.Equal(["outer", "step0", "step1", "end", "after"], log);
    }

    [Fact]
    public void A_nested_routine_without_waits_continues_the_caller_at_once()
    {
        var (scene, _) = Bare.Scene();
        var log = new List<string>();
        IEnumerator Outer()
        {
            // With no waits given, the inner routine ends on its first advance. The caller must go
            // on inside Start, since no frame is run here.
            yield return Steps(log);
            log.Add("after");
        }
        scene.Sequences.Start(Outer(), scene.CreateObject("o"));
        Assert.Equal(["end", "after"], log);
    }

    [Fact]
    public void Waiting_on_a_running_sequence_resumes_when_it_finishes()
    {
        var (scene, host) = Bare.Scene();
        var log = new List<string>();
        var obj = scene.CreateObject("o");
        // Start returns a handle that another routine can yield. Unlike a nested routine, this one
        // runs on its own, and the waiter only watches for its end at 0.1 s.
        var inner = scene.Sequences.Start(Steps(log, new WaitForSeconds(0.1f)), obj);
        IEnumerator Waiter()
        {
            yield return inner;
            log.Add("resumed");
        }
        scene.Sequences.Start(Waiter(), obj);
        host.Step(0.2f);
        Assert.Equal(["step0", "end", "resumed"], log);
    }

    private sealed class Starter : Component
    {
        /// <summary>
        /// Lets tests and running routines start a sequence through the component, which ties it to
        /// that component's object: destroying the object stops it.
        /// </summary>
        public void Go(IEnumerator routine) => StartCoroutine(routine);
    }

    [Fact]
    public void Sequences_a_component_starts_run_once_each_though_ended_and_stopped_ones_are_reused()
    {
        var (scene, host) = Bare.Scene();
        var log = new List<string>();
        var keeper = scene.CreateObject("keeper").AddComponent<Starter>();
        var doomed = scene.CreateObject("doomed").AddComponent<Starter>();
        // Logs its name, the legs left and the game time, waits half a second and then starts its
        // successor. Started at 0.0 with 2 left, it logs at 0.0, 0.5 and 1.0, and ends at 1.5
        // without another.
        IEnumerator Relay(string name, int left)
        {
            log.Add($"{name}{left} {scene.Time.Now:F1}");
            yield return new WaitForSeconds(0.5f);
            // Started while this one ends, and from a stopped one's place.
            if (left > 0) keeper.Go(Relay(name, left - 1));
        }
        // Would log at 0.3 s, but Killer destroys its owner at 0.2 s. The missing "cut resumed" in
        // the expected log shows that a stopped sequence stays stopped even when its place is used
        // again.
        IEnumerator Cut()
        {
            yield return new WaitForSeconds(0.3f);
            log.Add("cut resumed");
        }
        IEnumerator Killer()
        {
            yield return new WaitForSeconds(0.2f);
            scene.Destroy(doomed.GameObject);
            keeper.Go(Relay("k", 1));
        }
        // One handed out: whoever holds it must see it ended for good.
        var held = scene.Sequences.Start(Steps(log, new object?[] { null }), keeper.GameObject);
        keeper.Go(Killer());
        doomed.Go(Cut());
        keeper.Go(Relay("r", 2));
        host.Step(0.3f, 0.1f);
        // The held sequence ended in the first of these three frames, and others have been started
        // since. Its handle must still report its own end, not the state of a later sequence.
        Assert.True(held.Finished);
        host.Step(1.7f, 0.1f);
        // The k relay starts at 0.2 and so logs again at 0.7, between r1 and r0. A sequence
        // resumed twice would add a line, and one lost in reuse would leave a gap.
        Assert.Equal(["step0", "r2 0.0", "end", "k1 0.2", "r1 0.5", "k0 0.7", "r0 1.0"], log);
        Assert.False(scene.IsBusy);
    }

    /// A relay written out as steps: logs its name and the time, waits, then starts the next leg
    /// from its last step, while it is still running.
    private sealed class Leg(Stack<Leg> home, List<string> log) : SteppedRoutine<Leg>(home)
    {
        /// <summary>
        /// Kept beside the base class's use of the same stack, because a running leg needs it to
        /// take its successor.
        /// </summary>
        private readonly Stack<Leg> _home = home;
        /// <summary>
        /// This and the next two fields are set by Take before a leg is handed out, so a leg must
        /// come from Take and not straight from the constructor.
        /// </summary>
        private Starter _by = null!;
        private string _name = "";
        private int _left;

        /// <summary>
        /// Counts constructions, not uses. Being static it outlives a test, so the test sets it to
        /// zero before taking its first leg.
        /// </summary>
        public static int Made;

        public static Leg Take(Stack<Leg> home, List<string> log, Starter by, string name, int left)
        {
            // Takes a leg that has come home, or makes one when the stack is empty. The state is
            // overwritten on both paths, so nothing from an earlier run carries over.
            if (!home.TryPop(out var leg)) { leg = new Leg(home, log); Made++; }
            (leg._by, leg._name, leg._left) = (by, name, left);
            return leg;
        }

        /// <summary>
        /// Step 0 puts its wait in Current and returns true to be called again after it; step 1
        /// comes when the wait is over. Returning false ends the routine.
        /// </summary>
        protected override bool Run(int step)
        {
            if (step == 0)
            {
                log.Add($"{_name}{_left} {_by.Scene.Time.Now:F1}");
                Current = new WaitForSeconds(0.5f);
                return true;
            }
            // This leg is still running and not yet back on the stack, so Take cannot hand out the
            // very leg that is asking. That is why a relay needs two legs in turn.
            if (step == 1 && _left > 0) _by.Go(Take(_home, log, _by, _name, _left - 1));
            return false;
        }
    }

    /// Stepped routines go back to their stack only once their sequence has ended or been stopped,
    /// and each start runs from its first step with its own state, never a kept one's.
    [Fact]
    public void Stepped_routines_are_used_again_from_their_first_step()
    {
        var (scene, host) = Bare.Scene();
        var log = new List<string>();
        var home = new Stack<Leg>();
        var keeper = scene.CreateObject("keeper").AddComponent<Starter>();
        var doomed = scene.CreateObject("doomed").AddComponent<Starter>();
        // The two takes that follow find an empty stack and make both legs. From then on the one
        // freed by destroying doomed serves r2, the first r leg serves r1, and so on, so the count
        // stays at 2.
        Leg.Made = 0;
        doomed.Go(Leg.Take(home, log, doomed, "d", 5));
        keeper.Go(Leg.Take(home, log, keeper, "r", 3));
        // At 0.2 s the d leg is still in its 0.5 s wait, so no "d4" may ever be logged, although
        // it was taken with 5 legs left.
        host.Step(0.2f, 0.1f);
        // Stopped in its wait: it goes back and the next leg may be it.
        scene.Destroy(doomed.GameObject);
        host.Step(2.3f, 0.1f);
        Assert.Equal(["d5 0.0", "r3 0.0", "r2 0.5", "r1 1.0", "r0 1.5"], log);
        Assert.False(scene.IsBusy);
        // Each leg starts while the one before still runs: two at most were ever made.
        Assert.Equal(2, Leg.Made);
        Assert.Equal(2, home.Count);
    }

    [Fact]
    public void A_sequence_dies_with_its_object()
    {
        var (scene, host) = Bare.Scene();
        var log = new List<string>();
        var obj = scene.CreateObject("o");
        // The first step has run inside Start when the object is destroyed, so step0 is in the
        // log; the frames after it must not add step1.
        scene.Sequences.Start(Steps(log, null, null), obj);
        scene.Destroy(obj);
        host.Step(0.1f);
        Assert.Equal(["step0"], log);
        Assert.False(scene.IsBusy);
    }
}

public class EngineSceneTests
{
    [Fact]
    public void Reparenting_keeps_world_position_and_scale_and_makes_the_last_child()
    {
        var (scene, _) = Bare.Scene();
        var a = scene.CreateObject("a");
        a.LocalPosition = new Vector3(100, 50, 0);
        a.LocalScale = new Vector3(2, 2, 1);
        var b = scene.CreateObject("b");
        b.LocalPosition = new Vector3(-40, 10, 0);
        b.LocalScale = new Vector3(0.5f, 0.5f, 1);
        scene.CreateObject("first", b);
        var card = scene.CreateObject("card", a);
        card.LocalPosition = new Vector3(10, 10, 0);
        var world = card.Position;
        // The card's world position is 100 + 2 × 10 = 120 and 50 + 2 × 10 = 70. Under b that takes
        // a local position of (120 + 40) / 0.5 = 320 and (70 - 10) / 0.5 = 120, and a local scale
        // of 4. These numbers are exact in binary, so the vectors can be compared without a
        // tolerance.
        card.SetParent(b, keepWorld: true);
        Assert.Equal(world, card.Position);
        Assert.Equal(new Vector3(2, 2, 1), card.LossyScale);
        // "first" already holds index 0 under b, so a result of 1 shows that the card was
        // appended.
        Assert.Equal(1, card.GetSiblingIndex());
    }

    [Theory]
    [InlineData(0, new[] { "x", "a", "b", "c" })]
    [InlineData(2, new[] { "a", "b", "x", "c" })]
    [InlineData(99, new[] { "a", "b", "c", "x" })]
    public void Sibling_index_is_clamped_past_the_end(int index, string[] order)
    {
        var (scene, _) = Bare.Scene();
        var parent = scene.CreateObject("p");
        foreach (var n in new[] { "a", "b", "c" }) scene.CreateObject(n, parent);
        var x = scene.CreateObject("x", parent);
        // x starts last, at index 3. The index counts places with x taken out: 2 puts it between b
        // and c, and 99 leaves it at the end instead of throwing.
        x.SetSiblingIndex(index);
        Assert.Equal(order, parent.Children.Select(c => c.Name));
    }

    [Fact]
    public void Components_get_their_life_cycle_calls_in_order()
    {
        var (scene, host) = Bare.Scene();
        var obj = scene.CreateObject("o");
        var probe = obj.AddComponent<Probe>();
        host.Frame();
        obj.SetActive(false);
        host.Frame();
        obj.SetActive(true);
        scene.Destroy(obj);
        // The frame run while the object is inactive adds no Update. Switching it on again repeats
        // OnEnable but not Awake, and destroying an active object disables it first. No frame
        // follows the second OnEnable, so this list says nothing about a later Start.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "OnDisable", "OnEnable", "OnDisable", "OnDestroy"], probe.Calls);
    }

    [Fact]
    public void Waking_waits_until_a_template_tree_is_whole()
    {
        var (scene, _) = Bare.Scene();
        Probe? seen = null;
        GameObject Template(Scene s, GameObject? parent)
        {
            var root = s.CreateObject("root", parent);
            seen = root.AddComponent<Probe>();
            // Checked while the template is still building, so a component woken straight from
            // AddComponent fails here. The check after Instantiate then shows that both calls were
            // made before it returned.
            Assert.Empty(seen.Calls);
            return root;
        }
        scene.Instantiate(Template, null);
        Assert.Equal(["Awake", "OnEnable"], seen!.Calls);
    }

    [Fact]
    public void A_delayed_destroy_expires_after_its_time()
    {
        var (scene, host) = Bare.Scene();
        var obj = scene.CreateObject("o");
        scene.Destroy(obj, 0.5f);
        // Stops 0.05 s before the delay is over; the second step passes it at 0.55 s. The object
        // must stay alive through the whole delay.
        host.Step(0.45f);
        Assert.False(obj.Destroyed);
        host.Step(0.1f);
        Assert.True(obj.Destroyed);
    }

    [Fact]
    public void A_retired_object_lives_as_a_delayed_destroy_then_goes_back_switched_off_and_out_of_the_tree()
    {
        var (scene, host) = Bare.Scene();
        var parent = scene.CreateObject("parent");
        var obj = scene.CreateObject("o", parent);
        var probe = obj.AddComponent<Probe>();
        var kept = new List<GameObject>();
        // The last argument receives the object when its time is up. From then on the list holds
        // it for reuse, in place of the scene destroying it.
        scene.Retire(obj, 0.5f, kept.Add);
        host.Step(0.45f);
        Assert.True(scene.IsBusy);
        // About 0.05 s of the 0.5 s is left. The range allows a little more for rounding in the
        // frame times.
        Assert.InRange(scene.TimeToDestroy(obj)!.Value, 0.0, 0.06);
        Assert.Same(parent, obj.Parent);
        host.Step(0.1f);
        Assert.Equal([obj], kept);
        Assert.False(scene.IsBusy);
        Assert.Null(scene.TimeToDestroy(obj));
        Assert.False(obj.Destroyed);
        Assert.False(obj.ActiveInHierarchy);
        Assert.Null(obj.Parent);
        Assert.Equal(0, parent.ChildCount);
        // A null Parent alone would also fit an object that had become a root, so the roots are
        // checked too.
        Assert.DoesNotContain(obj, scene.RootObjects);
        Assert.Equal("OnDisable", probe.Calls[^1]);
    }

    [Fact]
    public void Row_layout_centres_children_side_by_side_in_sibling_order()
    {
        var (scene, host) = Bare.Scene();
        var row = scene.CreateObject("row");
        row.AddComponent<RowLayout>().Spacing = 10;
        // Three widths of 100 and two gaps of 10 make 320, so the row starts at -160 and the first
        // centre lies at -160 + 50 = -110. The next ones follow at steps of 110.
        for (int i = 0; i < 3; i++) scene.CreateObject("c" + i, row).Size = new Vector2(100, 10);
        host.Frame();
        Assert.Equal(new[] { -110f, 0f, 110f }, row.Children.Select(c => c.LocalPosition.X));
    }
}

public class EngineRaycasterTests
{
    /// <summary>
    /// Makes a 100 by 100 image around x, in its parent's space. Calls without a parent add roots,
    /// and a later root lies above an earlier one, so the order of calls sets what is on top.
    /// </summary>
    private static Image Box(Scene scene, string name, GameObject? parent, float x, string tag = "Untagged")
    {
        var obj = scene.CreateObject(name, parent);
        obj.Tag = tag;
        obj.LocalPosition = new Vector3(x, 0, 0);
        obj.Size = new Vector2(100, 100);
        return obj.AddComponent<Image>();
    }

    [Fact]
    public void Lists_the_elements_under_a_point_topmost_first_with_tags()
    {
        var (scene, _) = Bare.Scene();
        var bottom = Box(scene, "bottom", null, 0);
        Box(scene, "card", bottom.GameObject, 20, "Card");
        Box(scene, "top", null, 40);
        Box(scene, "away", null, 500);
        var off = Box(scene, "off", null, 0);
        // This box is the last root and covers the point, so it would head the list if the flag
        // were not respected.
        off.RaycastTarget = false;
        var results = new List<RaycastResult>();
        // At x = 30 the point is inside bottom, card and top, and far from the one at 500. A child
        // lies above its parent, which puts card before bottom.
        scene.Raycaster.Raycast(new Vector2(30, 0), results);
        Assert.Equal(["top", "card", "bottom"], results.Select(r => r.GameObject.Name));
        Assert.Equal("Card", results[1].Tag);
    }

    [Fact]
    public void A_rooted_raycaster_meets_a_covering_element_alone_and_skips_ignored_ones()
    {
        var (scene, _) = Bare.Scene();
        var table = Box(scene, "table", null, 0);
        var card = Box(scene, "card", table.GameObject, 0, "Card");
        var control = Box(scene, "control", table.GameObject, 0);
        var raycaster = new Raycaster(scene, table.GameObject);
        // Child 1 is the control, since the card was added to the table first.
        raycaster.Ignore(table.GameObject.GetChild(1));
        var results = new List<RaycastResult>();
        raycaster.Raycast(Vector2.Zero, results);
        Assert.Equal(["card", "table"], results.Select(r => r.GameObject.Name));
        // The topmost element is the one a press meets, ignored or not.
        Assert.Equal("control", raycaster.Topmost(Vector2.Zero)?.GameObject.Name);
        var cover = Box(scene, "menu", null, 0);
        // The menu is a later root outside the table, so it covers the table and is reported by
        // itself. The list still held two results from before, so this also shows that Raycast
        // empties it first.
        raycaster.Raycast(Vector2.Zero, results);
        Assert.Equal(["menu"], results.Select(r => r.GameObject.Name));
        Assert.NotNull(card);
        Assert.NotNull(control);
        Assert.NotNull(cover);
    }

    /// <summary>
    /// Leaves RaycastTarget untouched, so that the caller switches it on once the text is already
    /// in the tree. That tests the switch itself, apart from adding an element.
    /// </summary>
    private static Text Label(Scene scene, GameObject parent)
    {
        var obj = scene.CreateObject("label", parent);
        obj.Size = new Vector2(100, 100);
        return obj.AddComponent<Text>();
    }

    /// The walk passes over subtrees without hit-testable elements; each change that brings one
    /// into a subtree or takes it out must count, or an element is missed or found where it left.
    [Fact]
    public void Elements_are_found_however_they_came_into_a_subtree_and_not_after_they_left()
    {
        var (scene, _) = Bare.Scene();
        Box(scene, "low", null, 0);
        var bare = scene.CreateObject("bare");
        var inner = scene.CreateObject("inner", bare);
        Image? late = null, moved = null;
        // The steps run in order on one scene and build on each other, so they cannot be shuffled
        // or run alone. "bare" comes after "low" among the roots, so whatever can be hit under it
        // wins until the last step puts it first. By the time RootObjects[0] is read, "moved" has
        // left the roots and "low" is first again.
        var steps = new (string what, Action change, string topmost)[]
        {
            ("nothing above the lowest yet", () => { }, "low"),
            ("made under a holder with none", () => late = Box(scene, "late", inner, 0), "late"),
            ("switched off", () => late!.RaycastTarget = false, "low"),
            ("switched on again", () => late!.RaycastTarget = true, "late"),
            ("its holder moved out of the tree and back", () => { inner.SetParent(null); inner.SetParent(bare); }, "late"),
            ("destroyed", () => scene.Destroy(late!.GameObject), "low"),
            ("a text, made not hit-testable, made so", () => Label(scene, inner).RaycastTarget = true, "label"),
            ("the text destroyed", () => scene.Destroy(inner.GetChild(0)), "low"),
            ("made below the lowest", () => { moved = Box(scene, "moved", null, 0); moved.GameObject.SetSiblingIndex(0); }, "low"),
            ("moved in under the holder", () => moved!.GameObject.SetParent(inner, keepWorld: false), "moved"),
            ("moved out under the lowest", () => moved!.GameObject.SetParent(scene.RootObjects[0], keepWorld: false), "moved"),
            ("the one left above moved below the lowest", () => { moved!.GameObject.SetParent(inner, keepWorld: false); bare.SetSiblingIndex(0); }, "low"),
        };
        foreach (var (what, change, topmost) in steps)
        {
            change();
            // The step's description is the failure message, as the names alone would not tell
            // which change was miscounted.
            Assert.True(topmost == scene.Raycaster.Topmost(Vector2.Zero)?.GameObject.Name, what);
        }
        scene.Destroy(moved!.GameObject);
        // late, the label and moved have all been destroyed by now. A count that missed one
        // departure would still report targets here.
        Assert.False(bare.HoldsTargets);
        // Meeting the root ends a rooted walk even when nothing under the root can be hit.
        var results = new List<RaycastResult>();
        // "low" still lies under the point, so a walk that went on past the empty root would list
        // it.
        new Raycaster(scene, scene.CreateObject("empty root")).Raycast(Vector2.Zero, results);
        Assert.Empty(results);
    }

    [Fact]
    public void A_screen_point_converts_into_a_rectangles_local_space()
    {
        var (scene, _) = Bare.Scene();
        var rect = scene.CreateObject("r");
        rect.LocalPosition = new Vector3(960, 540, 0);
        rect.LocalScale = new Vector3(2, 2, 1);
        // The offset from the rectangle's position is divided by its scale: (1000 - 960) / 2 = 20
        // and (520 - 540) / 2 = -10.
        Assert.Equal(new Vector2(20, -10), Raycaster.ScreenPointToLocalPointInRectangle(rect, new Vector2(1000, 520)));
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button()
    {
        var (scene, host) = Bare.Scene();
        int clicks = 0;
        var a = Box(scene, "a", null, 0).GameObject.AddComponent<Button>();
        a.OnClick = () => clicks++;
        Box(scene, "b", null, 300).GameObject.AddComponent<Button>();
        // The tap is the one proper click. The press that follows starts on a and is released over
        // b, so it must leave the count at 1.
        host.Tap(0, 0);
        host.Press(0, 0);
        host.Release(300, 0);
        Assert.Equal(1, clicks);
    }
}

public sealed class EnginePreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own folder,
    /// and Dispose removes it with whatever the test left there.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs").FullName;
    private readonly RecordingLog _log = new();
    private string PathOf => System.IO.Path.Combine(_dir, "preferences.json");
    /// <summary>
    /// Gives the type expected under a key. A stored value of another type is treated as if the key
    /// were absent.
    /// </summary>
    private static readonly Dictionary<string, Type> Schema = new() { ["Points"] = typeof(int), ["NO_ADS"] = typeof(string) };

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_round_trip_through_the_file_and_no_temporary_file_is_left()
    {
        var prefs = new FilePreferences(PathOf, Schema, _log);
        prefs.SetInt("Points", 1500);
        prefs.SetString("NO_ADS", "yes");
        // A second instance has nothing in memory, so its values must come from the file. No save
        // is called in between: setting a value is what writes it.
        var again = new FilePreferences(PathOf, Schema, _log);
        Assert.Equal(1500, again.GetInt("Points"));
        Assert.Equal("yes", again.GetString("NO_ADS"));
        Assert.Equal(["preferences.json"], Directory.GetFiles(_dir).Select(System.IO.Path.GetFileName));
        Assert.Empty(_log.Warnings);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"Points\": 15")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"Points\"")]
    public void A_damaged_file_is_kept_aside_with_one_warning_and_defaults(string content)
    {
        // The cases are an empty file, one cut off midway, plain text, and two that are valid JSON
        // but not an object. All must end the same way.
        File.WriteAllText(PathOf, content);
        var prefs = new FilePreferences(PathOf, Schema, _log);
        Assert.False(prefs.HasKey("Points"));
        Assert.Single(_log.Warnings);
        Assert.Single(Directory.GetFiles(_dir, "preferences.json.damaged-*"));
        // Setting a value after the damage must write a good file under the usual name, which the
        // new instance then reads.
        prefs.SetInt("Points", 7);
        Assert.Equal(7, new FilePreferences(PathOf, Schema, _log).GetInt("Points"));
    }

    [Theory]
    [InlineData("{\"Points\": \"many\"}")]
    [InlineData("{\"Points\": 3.5}")]
    [InlineData("{\"Points\": 99999999999}")]
    [InlineData("{\"NO_ADS\": 1}")]
    public void A_value_of_the_wrong_type_counts_as_missing(string content)
    {
        // The cases are text for an int, a fraction, a number above the int maximum of 2147483647,
        // and a number for a string. None may be converted, rounded or wrapped round to fit.
        File.WriteAllText(PathOf, content);
        var prefs = new FilePreferences(PathOf, Schema, _log);
        Assert.False(prefs.HasKey("Points"));
        Assert.False(prefs.HasKey("NO_ADS"));
        Assert.Single(_log.Warnings);
    }

    [Fact]
    public void A_huge_file_is_not_read()
    {
        // The wrapping text adds 8 characters to MaxBytes letters, and all of it is ASCII, so the
        // file is 8 bytes over the limit.
        File.WriteAllText(PathOf, "{\"x\":\"" + new string('a', (int)JsonStore.MaxBytes) + "\"}");
        var prefs = new FilePreferences(PathOf, Schema, _log);
        Assert.False(prefs.HasKey("x"));
        Assert.Single(_log.Warnings);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_gives_one_warning_and_play_goes_on()
    {
        var blocked = System.IO.Path.Combine(_dir, "blocked");
        // A file in the folder's place makes creating the folder fail whatever rights the test
        // runs with.
        File.WriteAllText(blocked, "a file where the folder should be");
        var prefs = new FilePreferences(System.IO.Path.Combine(blocked, "preferences.json"), Schema, _log);
        prefs.SetInt("Points", 1);
        prefs.SetInt("Points", 2);
        // Both writes failed, yet the later value is kept in memory, and the second failure adds
        // no further warning.
        Assert.Equal(2, prefs.GetInt("Points"));
        Assert.Single(_log.Warnings);
    }
}

public class EngineTagTests
{
    [Fact]
    public void Tagged_lists_live_objects_of_the_tag_inactive_ones_too_and_drops_destroyed_and_retagged_ones()
    {
        var (scene, _) = Bare.Scene();
        var parent = scene.CreateObject("parent");
        var a = scene.CreateObject("a", parent);
        var b = scene.CreateObject("b", parent);
        var c = scene.CreateObject("c");
        foreach (var o in new[] { a, b, c }) o.Tag = "Card";
        // Switches a and b off through their parent, without touching their tags, so they must
        // still be listed.
        parent.SetActive(false);
        Assert.Equal(new[] { a, b, c }, scene.Tagged("Card"));
        // Destroying the parent takes a and b with it, though neither was destroyed by name. With
        // c given another tag below, nothing is left under "Card".
        scene.Destroy(parent);
        c.Tag = "Coin";
        Assert.Empty(scene.Tagged("Card"));
        Assert.Equal(new[] { c }, scene.Tagged("Coin"));
        Assert.Empty(scene.Tagged(GameObject.Untagged));
    }

    [Fact]
    public void The_tagged_version_moves_with_tagged_objects_only()
    {
        var (scene, _) = Bare.Scene();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b");
        var card = scene.CreateObject("card");
        card.Tag = "Card";
        long v = scene.TaggedVersion;
        // Creating, moving and switching untagged objects must leave the version alone, so that a
        // list kept by a reader stays good.
        scene.CreateObject("plain", a).SetParent(b);
        b.SetActive(false);
        Assert.Equal(v, scene.TaggedVersion);
        card.SetParent(a);
        // Arguments are evaluated from left to right: the first is the old version, and the second
        // reads the new one and stores it for the next check.
        Assert.NotEqual(v, v = scene.TaggedVersion);
        // The card was moved under a just above, so it is destroyed along with it, and that too
        // must move the version.
        scene.Destroy(a);
        Assert.NotEqual(v, scene.TaggedVersion);
    }
}

public class EngineFlightTests
{
    /// <summary>
    /// Point flies to a fixed place, PointThenFrame also waits one frame on arrival, Follow chases
    /// an object that may move, and Land chases one, becomes its child and then waits a frame.
    /// </summary>
    public enum Form { Point, PointThenFrame, Follow, Land }

    // The flight written out plainly, as a routine that builds its own state: what the reused flights must match.
    private static IEnumerator Plain(GameObject obj, Func<Vector3> target, float rate, float arrival)
    {
        // The target is asked for again on each pass, so a moving place is followed. An object
        // already within the arrival distance ends the routine without a single wait.
        while (Vector3.Distance(obj.Position, target()) > arrival)
        {
            // Covers a share of the remaining distance: at rate 20 a frame of 0.02 s covers 0.4 of
            // it. The clamp stops a long frame from overshooting, so from 0.05 s upward the object
            // lands exactly on the target.
            obj.Position = Vector3.Lerp(obj.Position, target(), Math.Clamp(obj.Scene.Time.DeltaTime * rate, 0, 1));
            yield return WaitForEndOfFrame.Instance;
        }
    }

    private static IEnumerator PlainForm(Form form, GameObject obj, GameObject place, Vector3 point)
    {
        if (form is Form.Point or Form.PointThenFrame) yield return Plain(obj, () => point, 20, 0.1f);
        else yield return Plain(obj, () => place.Position, 20, 0.1f);
        if (form == Form.Land)
        {
            // Keeping the world placement preserves the object's visible scale under its new
            // parent; the next line then closes the last gap of up to the arrival distance.
            obj.SetParent(place, keepWorld: true);
            obj.LocalPosition = Vector3.Zero;
        }
        if (form is Form.PointThenFrame or Form.Land) yield return null;
    }

    private static IEnumerator Reused(Form form, GameObject obj, GameObject place, Vector3 point) => form switch
    {
        Form.Point => Flight.Approach(obj, point, 20, 0.1f),
        Form.PointThenFrame => Flight.Approach(obj, point, 20, 0.1f, thenNextFrame: true),
        Form.Follow => Flight.Approach(obj, place, 20, 0.1f),
        _ => Flight.Land(obj, place, 20, 0.1f),
    };

    [Theory]
    [InlineData(Form.Point)]
    [InlineData(Form.PointThenFrame)]
    [InlineData(Form.Follow)]
    [InlineData(Form.Land)]
    public void Each_flight_moves_lands_and_ends_frame_by_frame_as_the_plain_routine_does(Form form)
    {
        var (scene, host) = Bare.Scene();
        var owner = scene.CreateObject("owner");
        // Both lanes get the same positions, scales and targets and differ in their names alone,
        // so their results can be compared exactly.
        var lanes = new List<(GameObject obj, GameObject place, List<string> log)>();
        for (int lane = 0; lane < 2; lane++)
        {
            var place = scene.CreateObject("place" + lane);
            place.LocalPosition = new Vector3(300, -120, 0);
            var obj = scene.CreateObject("card" + lane, scene.CreateObject("hand" + lane));
            obj.Parent!.LocalScale = new Vector3(0.5f, 0.5f, 1);
            obj.LocalPosition = new Vector3(-40, 16, 0);
            var log = new List<string>();
            lanes.Add((obj, place, log));
            // Three flights back to back, so the second and third run on routines that have flown before.
            IEnumerator Trip(Func<GameObject, GameObject, Vector3, IEnumerator> flight)
            {
                // The targets are (200, 0), (50, 40) and (-100, 80), so no trip starts where it
                // should end.
                for (int i = 0; i < 3; i++)
                {
                    yield return flight(obj, place, new Vector3(200 - 150 * i, 40 * i, 0));
                    // Records the time in round-trip form with the position, parent and scale, so
                    // a flight ending one frame late shows up even if it ends in the right place.
                    log.Add($"{scene.Time.Now:R} {obj.Position} {(obj.Parent == place ? "landed" : obj.Parent == null ? "free" : "in hand")} {obj.LocalScale}");
                    // Takes the object out of the place or hand, so the next trip starts from a
                    // root object and a landing has to attach it anew.
                    obj.SetParent(null, keepWorld: true);
                }
            }
            scene.Sequences.Start(Trip((o, p, v) => lane == 0 ? PlainForm(form, o, p, v) : Reused(form, o, p, v)), owner);
        }
        for (int frame = 0; frame < 200; frame++)
        {
            // The followed place moves while the first cards fly.
            if (frame < 30)
                foreach (var (_, place, _) in lanes) place.LocalPosition += new Vector3(-1.5f, 0.75f, 0);
            host.Frame();
            // Compared after each frame, so a path that differs on the way fails even if both ends
            // agree.
            Assert.Equal(lanes[0].obj.Position, lanes[1].obj.Position);
        }
        // Makes sure that all three trips finished, since two logs cut short at the same point
        // would also be equal.
        Assert.Equal(3, lanes[0].log.Count);
        Assert.Equal(lanes[0].log, lanes[1].log);
        Assert.False(scene.IsBusy);
    }

    [Fact]
    public void A_flight_stopped_with_its_object_leaves_its_card_and_the_next_flight_starts_afresh()
    {
        var (scene, host) = Bare.Scene();
        var first = scene.CreateObject("first");
        var stopped = scene.CreateObject("stopped");
        var owner = scene.CreateObject("owner");
        scene.Sequences.Start(Flight.Approach(first, new Vector3(1000, 0, 0), 5, 0.1f), owner);
        host.Frame();
        var left = first.Position;
        // The owner is not the object being flown. Destroying it stops the flight in the middle
        // while the card lives on, and the next frame must not move the card.
        scene.Destroy(owner);
        host.Frame();
        var next = scene.CreateObject("next");
        // Uses another kind of flight, object and owner than the stopped one. Any state left over
        // would show as first moving again or as next missing its place.
        scene.Sequences.Start(Flight.Land(next, stopped, 5, 0.1f), scene.CreateObject("owner2"));
        host.Step(10);
        Assert.Equal(left, first.Position);
        Assert.Equal(stopped, next.Parent);
        Assert.Equal(Vector3.Zero, next.LocalPosition);
        Assert.False(scene.IsBusy);
    }

    [Fact]
    public void Nested_routines_ending_and_starting_in_one_step_each_take_their_own_frame()
    {
        var (scene, host) = Bare.Scene();
        var log = new List<string>();
        IEnumerator Child(string name)
        {
            log.Add(name + " begins");
            yield return null;
            log.Add(name + " ends");
        }
        IEnumerator Outer(string name)
        {
            // When a child ends, the loop starts the next one in the same step, so a routine ends
            // and another begins without a frame between them.
            for (int i = 0; i < 4; i++) yield return Child(name + i);
        }
        var obj = scene.CreateObject("o");
        scene.Sequences.Start(Outer("a"), obj);
        scene.Sequences.Start(Outer("b"), obj);
        // Each frame ends one child of a and begins its next, then does the same for b, in the
        // order they were started. A new child must not run past its own wait in the frame that
        // began it, so three frames bring both to child 3.
        for (int frame = 0; frame < 3; frame++) host.Frame();
        Assert.True(scene.IsBusy);
        Assert.Equal(["a0 begins", "b0 begins", "a0 ends", "a1 begins", "b0 ends", "b1 begins", "a1 ends", "a2 begins", "b1 ends", "b2 begins",
            "a2 ends", "a3 begins", "b2 ends", "b3 begins"], log);
        host.Frame();
        Assert.Equal(["a3 ends", "b3 ends"], log[^2..]);
        Assert.False(scene.IsBusy);
    }
}
