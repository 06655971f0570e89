/*
 * Loads a small YAML scene into a headless host and checks what its Animator does to three child
 * transforms and which clip events it calls. The tests set parameters, step the host at 60 frames
 * a second, then compare normalized time, local pose and state names with values worked out from
 * the keyframes. Clip events call the Switchboard on the first root object, whose call list shows
 * their order and number. Layers are addressed by their position in the scene: 0 is the arm, 1 the
 * ring and 2 the door.
 */
using System.Numerics;
using HeavyYard.Runtime.Animation;
using HeavyYard.Runtime.Tests.Scenes;

namespace HeavyYard.Runtime.Tests.Animation;

/// <summary>
/// xUnit creates a new instance for each test case and disposes it afterwards, so each case starts
/// with the clips at their beginning and an empty call list.
/// </summary>
public sealed class AnimatorTests : IDisposable
{
    // An arm raised by "ArmSpeed" over a 2 s clip (0 -> 60 degrees about x) with end events, a
    // slewing ring on a looping clip, and a door that follows a bool through two states.
    private const string Scene = """
        objects:
          - name: Calls
            components: [ Switchboard ]
          - name: Machine
            components:
              - Animator:
                  Parameters:
                    - { Name: ArmSpeed, Type: Float }
                    - { Name: Slew, Type: Float }
                    - { Name: DoorOpen, Type: Bool }
                  Layers:
                    - Name: Arm
                      States:
                        - Name: Raise
                          SpeedParameter: ArmSpeed
                          Clip:
                            Tracks:
                              - { Target: Machine/Arm, Property: Rotation, Keys: [[0, 0, 0, 0], [2, -60, 0, 0]] }
                              - { Target: Machine/Arm, Property: Position, Keys: [[0, 0, 1, 0], [2, 0, 2, 0]] }
                            Events:
                              - { Time: 0, Call: "Calls:Switchboard.SelectLevel(0)" }
                              - { Time: 1, Call: "Calls:Switchboard.SelectLevel(1)" }
                              - { Time: 2, Call: "Calls:Switchboard.SelectLevel(2)" }
                    - Name: Ring
                      States:
                        - Name: Turn
                          SpeedParameter: Slew
                          Clip:
                            Loop: true
                            Tracks:
                              - { Target: Machine/Ring, Keys: [[0, 0, 0, 0], [4, 0, 360, 0]] }
                            Events:
                              - { Time: 4, Call: "Calls:Switchboard.LoadLevel(lap)" }
                    - Name: Door
                      DefaultState: Shut
                      States:
                        - Name: Shut
                          Clip: { Tracks: [ { Target: Machine/Door, Keys: [[0, 0, 0, 0]] } ] }
                        - Name: Open
                          Clip: { Tracks: [ { Target: Machine/Door, Keys: [[0, 0, 0, 0], [0.5, 0, 80, 0]] } ] }
                      Transitions:
                        - { From: Shut, To: Open, Conditions: [ { Parameter: DoorOpen, Mode: If } ] }
                        - { From: Open, To: Shut, Duration: 0.5, Conditions: [ { Parameter: DoorOpen, Mode: IfNot } ] }
            children:
              - name: Arm
              - name: Ring
              - name: Door
        """;

    private readonly TempAssets _assets = new();
    private readonly HeadlessHost _host;
    private readonly Animator _anim;
    private readonly Transform _arm, _ring, _door;
    private readonly List<string> _calls;

    public AnimatorTests()
    {
        _assets.Scene("s", Scene);
        _host = _assets.Host();
        _host.Load("s");
        // Roots follow the order of objects in the scene text: 0 is Calls, 1 is Machine.
        // Reordering them there breaks these lookups.
        var machine = _host.World.Roots[1];
        _anim = machine.GetComponent<Animator>()!;
        _arm = machine.Transform.Find("Arm")!;
        _ring = machine.Transform.Find("Ring")!;
        _door = machine.Transform.Find("Door")!;
        // Fetched once here and read after later steps, so it has to be the very list the
        // Switchboard adds to.
        _calls = _host.World.Roots[0].GetComponent<Switchboard>()!.Calls;
    }

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// Wrapping to the range around zero lets a raised arm read as -15 rather than 345.
    /// </summary>
    private static float Pitch(Transform t) => MathUtil.Wrap180(MathUtil.ToEuler(t.LocalRotation).X);
    /// <summary>
    /// Wrapping to a full turn lets a ring turned backwards read as 270 rather than -90. A nearly
    /// shut door can then read just under 360, which is why the door test wraps its final yaw
    /// again.
    /// </summary>
    private static float Yaw(Transform t) => MathUtil.Wrap360(MathUtil.ToEuler(t.LocalRotation).Y);

    [Fact]
    public void A_speed_parameter_plays_its_clip_forwards_backwards_or_holds_it()
    {
        int speed = _anim.ParameterIndex("ArmSpeed");
        _host.Step(30);                                 // speed 0: the clip holds its start pose
        Assert.Equal(0f, Pitch(_arm), 3);
        Assert.Equal(1f, _arm.LocalPosition.Y, 4);

        _anim.SetFloat(speed, 0.5f);
        _host.Step(60);                                 // half rate for 1 s: a quarter of the clip
        // 1 s at rate 0.5 plays 0.5 s of the 2 s clip, which is 0.25. The pitch is then -60 * 0.25
        // = -15, and the height goes from 1 to 1.25.
        Assert.Equal(0.25f, _anim.NormalizedTime(0), 3);
        Assert.Equal(-15f, Pitch(_arm), 2);
        Assert.Equal(1.25f, _arm.LocalPosition.Y, 3);

        _anim.SetFloat("ArmSpeed", -1f);
        _host.Step(15);                                 // back a quarter of a second
        // Playback goes from 0.5 s back to 0.25 s of the 2 s clip: 0.125, or -7.5 degrees.
        Assert.Equal(0.125f, _anim.NormalizedTime(0), 3);
        Assert.Equal(-7.5f, Pitch(_arm), 2);
        // Set by name and read by index, so both must reach the same parameter.
        Assert.Equal(-1f, _anim.GetFloat(speed));
    }

    [Fact]
    public void A_clip_rests_at_either_end_and_its_end_events_fire_once_each_way()
    {
        _anim.SetFloat("ArmSpeed", 3f);
        _host.Step(120);                                // far past the end
        Assert.Equal(1f, _anim.NormalizedTime(0));
        Assert.Equal(-60f, Pitch(_arm), 2);
        // The event at time 0 is missing because the clip started on it, and leaving an event's
        // time does not count as reaching it. The end is reached after 40 of the 120 frames, and
        // resting there adds no further calls.
        Assert.Equal(new[] { "SelectLevel(1)", "SelectLevel(2)" }, _calls);

        _anim.SetFloat("ArmSpeed", -3f);
        _host.Step(120);                                // back to the start and resting there
        Assert.Equal(0f, _anim.NormalizedTime(0));
        Assert.Equal(0f, Pitch(_arm), 3);
        // The same rule applies in reverse: leaving the end does not repeat SelectLevel(2), while
        // arriving at the start calls SelectLevel(0) once.
        Assert.Equal(new[] { "SelectLevel(1)", "SelectLevel(2)", "SelectLevel(1)", "SelectLevel(0)" }, _calls);
    }

    [Fact]
    public void An_event_fires_when_passed_and_again_only_after_playback_left_it()
    {
        _anim.SetFloat("ArmSpeed", 1f);
        _host.Step(66);                                 // 1.1 s: past the middle event
        _anim.SetFloat("ArmSpeed", 0f);
        _host.Step(10);
        // Holding at 1.1 s, just beyond the event at 1 s, must not call it again.
        Assert.Equal(new[] { "SelectLevel(1)" }, _calls);
        _anim.SetFloat("ArmSpeed", -1f);
        _host.Step(12);                                 // back over it
        _anim.SetFloat("ArmSpeed", 1f);
        _host.Step(12);                                 // and forward over it again
        // 12 frames move 0.2 s, so playback goes from 1.1 s to 0.9 s and back, crossing the event
        // once in each direction.
        Assert.Equal(new[] { "SelectLevel(1)", "SelectLevel(1)", "SelectLevel(1)" }, _calls);
    }

    [Theory]
    [InlineData(0.5f, 90f)]     // 10 s at half rate on a 4 s loop: one lap and a quarter
    [InlineData(-0.5f, 270f)]   // the same backwards wraps below 0
    public void A_looping_clip_wraps_round_either_way_calling_its_lap_event_once_a_lap(float rate, float yaw)
    {
        _anim.SetFloat("Slew", rate);
        _host.Step(600);
        // 5 s of clip time on a 4 s loop leaves 1 s, a quarter turn of 90 degrees. Backwards, -5 s
        // wraps to 3 s, which is 270 degrees.
        Assert.Equal(yaw, Yaw(_ring), 1);
        // The event sits at 4 s, the seam where the loop wraps. The backward run starts on that
        // seam and must still give a single call.
        Assert.Equal(new[] { "LoadLevel(lap)" }, _calls);
    }

    [Fact]
    public void A_bool_moves_the_door_through_its_transitions_and_the_close_blends_from_where_it_stood()
    {
        int open = _anim.ParameterIndex("DoorOpen");
        Assert.Equal("Shut", _anim.CurrentState(2));
        _anim.SetBool(open, true);
        _host.Step(15);                                 // a quarter second into the half-second swing
        Assert.Equal("Open", _anim.CurrentState(2));
        float half = Yaw(_door);
        // 15 frames are half of the 0 to 80 degree swing, so 40 degrees. One frame turns the door
        // about 2.7 degrees, so a swing one frame early or late falls outside the range.
        Assert.InRange(half, 38f, 42f);

        _anim.SetBool(open, false);
        _host.Step(1);
        // The target state is reported as soon as the transition starts, although the blend still
        // has most of its half second to run.
        Assert.Equal("Shut", _anim.CurrentState(2));
        // Blending 40 degrees away over 30 frames moves the door about 1.3 degrees in the first
        // one. Starting the Shut clip without a blend would put it at 0 at once.
        Assert.InRange(Yaw(_door), half - 3.5f, half - 1f);   // no jump: it eases shut
        // With the frame already stepped this makes 41, more than the 30 the blend needs.
        _host.Step(40);
        Assert.Equal(0f, MathUtil.Wrap180(Yaw(_door)), 2);
    }

    [Fact]
    public void Play_jumps_to_a_fraction_of_a_state_and_the_after_updates_hooks_see_the_new_pose()
    {
        var watcher = _host.World.Roots[1].AddComponent<PoseWatcher>();
        watcher.Arm = _arm;
        // Half of the 2 s clip is exactly 1 s, where SelectLevel(1) sits, so the empty call list
        // shows that landing on an event does not call it. ArmSpeed is still 0, so the pose stays
        // at -30 degrees during the step.
        _anim.Play("Raise", 0, 0.5f);
        _host.Step();
        Assert.Equal(-30f, watcher.SeenPitch, 2);
        Assert.Empty(_calls);                           // a jump is not playback: no events
    }

    [Fact]
    public void Unknown_names_are_logged_with_the_animator_and_set_nothing()
    {
        // This scene needs assets of its own, released in the finally block because Dispose only
        // covers the shared field.
        var assets = new TempAssets();
        try
        {
            assets.Scene("bad", """
                objects:
                  - name: M
                    components:
                      - Animator:
                          Parameters: [ { Name: A } ]
                          Layers:
                            - Name: L
                              States: [ { Name: S, SpeedParameter: B } ]
                              Transitions: [ { To: T } ]
                """);
            var host = assets.Host();
            host.Load("bad");
            host.Step(2);
            // Compared with whole log entries, so the wording and the object name must match
            // exactly. The faulty scene still loads and steps.
            Assert.Contains("Animator on M: unknown parameter 'B'", host.Log);
            Assert.Contains("Animator on M: layer 'L' has no state 'T'", host.Log);
            var anim = host.World.Roots[0].GetComponent<Animator>()!;
            anim.SetFloat("missing", 3f);
            // Setting an unknown name creates no parameter: reading it gives 0 rather than 3, and
            // its index is -1.
            Assert.Equal(0f, anim.GetFloat("missing"));
            Assert.Equal(-1, anim.ParameterIndex("missing"));
        }
        finally { assets.Dispose(); }
    }

    /// <summary>
    /// Records the arm's pitch in the late-frame hook, which must run after the Animator has posed
    /// the arm. Arm has to be assigned before the first step, since the hook uses it without a null
    /// check.
    /// </summary>
    private sealed class PoseWatcher : Component
    {
        public Transform? Arm;
        /// <summary>
        /// NaN matches no expected pitch, so the test fails if the hook never runs.
        /// </summary>
        public float SeenPitch = float.NaN;
        protected internal override void OnLateFrame() => SeenPitch = Pitch(Arm!);
    }
}
