/*
 * Plays a tiny stunt course by placing the car or a probe inside triggers and reading what
 * changed. The constructor prepares the car and a score of 40, Build adds the level and Coin adds
 * a coin, so Build has to run before a gate is visited. Results show up in the Score preference,
 * the label, the log and the static fields of CheckpointController and StuntCounter. Those statics
 * outlive a test, which is why the class belongs to a shared collection.
 */
using System.Numerics;
using Norva.Game.Hud;
using Norva.Game.Modes.Stunt;
using Norva.Game.Tests.Wash;

namespace Norva.Game.Tests.Stunt;

/// <summary>
/// A stunt level in miniature: a root tagged "level" with a checkpoint controller and three
/// checkpoints in a row, two coins, the coin display, and the fixture's car with a "bus" pickup.
/// </summary>
[Collection(WashStatics.Name)]
public sealed class CheckpointTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every case gets its own fixture and
    /// starts from the same score.
    /// </summary>
    private readonly WashFixture _f = new();
    private readonly GameObject _car;
    private GameObject _level = null!;
    private CheckpointController _chain = null!;
    private GameObject[] _gates = [];
    private Label _display = null!;

    public CheckpointTests()
    {
        _car = _f.Car();
        // Coins answer to this child's tag and gates do not, so the car needs it in addition to
        // its own body.
        var pickup = _f.Obj("Pickup", _car, tag: "bus");
        var box = pickup.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 0.4f, 2f);
        box.IsTrigger = true;
        _f.Prefs.SetInt("Score", 40);
    }

    private static Vector3 GateAt(int k) => new(0, 1, 20 + 20 * k);

    /// <summary>
    /// Coins stand 40 m to the side of the gates, whose triggers are 6 m wide, so a visit to one
    /// cannot set off the other.
    /// </summary>
    private static Vector3 CoinAt(int k) => new(40, 1, 20 + 20 * k);

    private void Build(int gates = 3, int target = 5)
    {
        var display = _f.Obj("CoinDisplay");
        _display = display.AddComponent<Label>();
        _car.AddComponent(new indicator { SCORE = _display, textUse = _f.Obj("use"), textBonus = _f.Obj("bonus"), textDeduct = _f.Obj("deduct") });
        _level = _f.Obj("Level1", tag: "level");
        _gates = new GameObject[gates];
        for (int k = 0; k < gates; k++)
        {
            var gate = _f.Trigger($"Checkpoint{k + 1}", GateAt(k), new Vector3(6, 4, 1), _level).GameObject;
            gate.AddComponent<StuntCounter>();
            // Gates start hidden; the controller shows the first one during the frame at the end
            // of Build.
            gate.SetActive(false);
            _gates[k] = gate;
        }
        // The controller comes after the gates because it is given the filled array.
        _chain = _level.AddComponent(new CheckpointController { checkpoints = _gates, Target = target });
        _f.Frames(1);
    }

    private CoinCollect Coin(int k)
    {
        var coin = _f.Trigger($"Coin{k}", CoinAt(k), new Vector3(1.5f, 2, 1.5f)).GameObject;
        coin.AddComponent<AudioSource>().Clip = AudioClip.Tone("chime", 880f, 0.2f);
        // The model and the fireworks are children of the trigger object, so swapping one for the
        // other leaves the coin itself active.
        var collect = coin.AddComponent(new CoinCollect
        {
            Coin = _f.Obj("Model", coin),
            FireWorks = _f.Obj("FireWorks", coin, active: false),
        });
        _f.Frames(1);
        return collect;
    }

    /// <summary>
    /// Leaving the trigger first makes the next Put a fresh entry, not a continued stay.
    /// </summary>
    private void Away() => _f.Put(_car, new Vector3(-80, 1, -80));

    private bool[] Shown => [.. _gates.Select(g => g.ActiveSelf)];

    [Fact]
    public void Each_gate_pays_five_shows_the_next_and_hides_itself_and_the_last_only_logs()
    {
        Build();
        Assert.Equal([true, false, false], Shown);
        // Marks the log's length now, so lines written while building don't spoil the exact
        // comparison at the end.
        int logFrom = _f.Log.LinesSince(0).Count;

        _f.Put(_car, GateAt(0));
        Assert.Equal(1, CheckpointController.currentcheckpoint);
        Assert.Equal([false, true, false], Shown);
        Assert.Equal(45, _f.Prefs.GetInt("Score"));
        Assert.Equal("45", _display.Text);

        _f.Put(_car, GateAt(1));
        Assert.Equal([false, false, true], Shown);
        Assert.DoesNotContain("sucess", _f.Log.LinesSince(logFrom));

        _f.Put(_car, GateAt(2));
        Assert.Equal(3, CheckpointController.currentcheckpoint);
        // The last one stays up: nothing follows it to show.
        Assert.Equal([false, false, true], Shown);
        // Three gates at 5 each on top of 40.
        Assert.Equal(55, _f.Prefs.GetInt("Score"));
        Assert.Equal(["sucess"], _f.Log.LinesSince(logFrom));
        // The last gate stays visible, so its disabled collider is what keeps it from being passed
        // again.
        Assert.All(_gates, g => Assert.False(g.GetComponent<BoxCollider>()!.Enabled));
    }

    [Fact]
    public void A_gate_driven_through_twice_pays_once()
    {
        // With a single gate, the one passed is also the last and stays active. In a longer chain
        // it would be hidden, and the second pass would prove less.
        Build(gates: 1);
        _f.Put(_car, GateAt(0));
        Away();
        _f.Put(_car, GateAt(0));

        Assert.Equal(1, CheckpointController.currentcheckpoint);
        Assert.Equal(45, _f.Prefs.GetInt("Score"));
        Assert.Equal(1, _f.Log.LinesSince(0).Count(l => l == "sucess"));
    }

    [Fact]
    public void A_coin_pays_once_burns_its_fireworks_a_second_then_goes()
    {
        Build();
        var coin = Coin(0);
        var model = coin.Coin;
        var fireworks = coin.FireWorks;

        _f.Put(_car, CoinAt(0));
        Assert.Equal(45, _f.Prefs.GetInt("Score"));
        Assert.True(fireworks.ActiveSelf);
        Assert.False(model.ActiveSelf);
        Assert.True(coin.GetComponent<AudioSource>()!.IsPlaying);

        // Back through it inside the fade: no second pay.
        Away();
        _f.Put(_car, CoinAt(0));
        Assert.Equal(45, _f.Prefs.GetInt("Score"));
        // The coin's object has to outlive the pick-up, since it carries the sound and the
        // fireworks; it goes after the second that is stepped below.
        Assert.True(coin.GameObject.ActiveSelf);

        _f.Seconds(1.0);
        Assert.False(coin.GameObject.ActiveSelf);
        Assert.False(fireworks.ActiveSelf);
        Assert.Equal(45, _f.Prefs.GetInt("Score"));
    }

    [Theory]
    [InlineData("gate", "bus")]
    [InlineData("gate", "Player")]
    [InlineData("coin", "body")]
    [InlineData("coin", "Untagged")]
    public void Gates_answer_only_the_body_and_coins_only_the_pickup(string what, string tag)
    {
        Build();
        var coin = Coin(0);
        var probe = _f.Obj("probe", tag: tag);
        // Starting far from gates and coins makes the later Put a real entry into the trigger.
        probe.Transform.Position = new Vector3(0, 0, -300);
        var rb = probe.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        probe.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        _f.Frames(1);

        _f.Put(probe, what == "gate" ? GateAt(0) : CoinAt(0));

        Assert.Equal(40, _f.Prefs.GetInt("Score"));
        Assert.Equal(0, CheckpointController.currentcheckpoint);
        // An unchanged score is not enough: a gate or coin used up by the wrong body would be lost
        // to the car, so both must still be armed.
        Assert.True(_gates[0].ActiveSelf && _gates[0].GetComponent<StuntCounter>()!.Armed);
        Assert.True(coin.Armed && coin.Coin.ActiveSelf);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Target_is_met_on_the_first_frame_only_when_it_is_zero(int target, bool done)
    {
        // The statics are set to wrong values beforehand, so the checks pass only if the level
        // writes them itself. With target 0 the flag starts false and must turn true, as a score
        // of 0 already meets it; with target 1 it starts true and must turn false.
        CheckpointController.targetdone = !done;
        StuntCounter.a = 7;
        Build(target: target);
        _f.Frames(1);

        Assert.Equal(done, CheckpointController.targetdone);
        Assert.Equal(0, _chain.score);
        Assert.Equal(0, StuntCounter.a);
    }

    [Fact]
    public void Update_with_no_gate_passed_changes_nothing_and_says_so()
    {
        Build();
        // Called by hand while the count of passed gates is still 0, so there is no passed gate to
        // hide; the call must log that and leave the first gate showing.
        _chain.updatecheckpoint();

        Assert.Equal([true, false, false], Shown);
        Assert.Contains(_f.Log.LinesSince(0), l => l.Contains("no checkpoint passed", StringComparison.Ordinal));
    }

    public void Dispose() => _f.Dispose();
}
