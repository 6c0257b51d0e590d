using System.Numerics;
using Norva.Ads.Sdk;
using Norva.Vehicle;

namespace Norva.Game.Progress;

/// <summary>How the replay looks at the car.</summary>
public enum ReplayView
{
    Chase,
    Side,
}

/// <summary>
/// Plays the last seconds of the run from the recorded poses once the level has ended: the
/// player's car is drawn by a puppet of it, seen from a chase or a side camera, at normal or
/// half speed, on real time (an end panel may have frozen the game). At the end, or on BACK,
/// the panel that was up shows again.
/// </summary>
public sealed class ReplayDirector : Component
{
    public const float Seconds = 10f;

    public LevelProgress Progress = null!;

    /// <summary>The replay's camera, drawn over the driving camera while a replay runs.</summary>
    public Camera ReplayCamera = null!;

    /// <summary>The replay's own bar (view, speed, back), shown while it runs.</summary>
    public GameObject Bar = null!;

    /// <summary>Panels the replay can be started from; the active one is hidden meanwhile.</summary>
    public GameObject[] Panels = [];

    /// <summary>The bar's title: what is being played.</summary>
    public Label? Title;

    /// <summary>Labels showing the current view and speed on their buttons.</summary>
    public Label? ViewCaption;
    public Label? SpeedCaption;

    public ReplayView View { get; private set; } = ReplayView.Chase;

    public bool HalfSpeed { get; private set; }

    public bool Playing => _frames is not null;

    /// <summary>Seconds into the replay.</summary>
    public float At => _at;

    private GhostRun? _frames;
    private CarPuppet? _puppet;
    private GameObject? _returnTo;
    private Action? _finished;
    private bool _hudWasUp;
    private readonly List<MeshRenderer> _hidden = [];
    private float _at;
    private Vector3 _eye;

    public static ReplayDirector? Of(GameEngine e) => e.FindObjectOfType<ReplayDirector>();

    /// <summary>Starts the replay from the end panel that is up (nothing when the level has not ended).</summary>
    public void Play()
    {
        if (Playing || !Progress.Ended)
        {
            return;
        }
        var frames = Progress.Recorder.Last(Seconds);
        if (frames.Length < 2)
        {
            return;
        }
        _returnTo = Panels.FirstOrDefault(p => p.ActiveSelf);
        _returnTo?.SetActive(false);
        PlayClip(new GhostRun(Progress.Mode, Progress.Level, 0, frames), "REPLAY", null);
    }

    /// <summary>Plays <paramref name="clip"/> under <paramref name="title"/>; at its end (or BACK) <paramref name="finished"/> runs, or the panel it started from shows again.</summary>
    public void PlayClip(GhostRun clip, string title, Action? finished)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var car = Progress.Cars.FirstOrDefault(c => c.ActiveSelf);
        if (_puppet is null && car?.GetComponent<CarController>() is { } controller)
        {
            _puppet = CarPuppet.Build(Engine, "ReplayCar", controller.Model, controller.PaintMaterial?.Color ?? controller.Model.Look.Paint, 1f);
        }
        // The driven car stands frozen where the level ended: keep it out of the picture.
        _hidden.Clear();
        if (car is not null)
        {
            foreach (var r in car.GetComponentsInChildren<MeshRenderer>())
            {
                if (r.Enabled)
                {
                    r.Enabled = false;
                    _hidden.Add(r);
                }
            }
        }
        Progress.GhostCar?.GameObject.SetActive(false);
        // The driving HUD's clock and buttons belong to the drive, not to the clip.
        _hudWasUp = Progress.Hud is { ActiveSelf: true };
        Progress.Hud?.SetActive(false);
        _finished = finished;
        _frames = clip;
        _at = 0f;
        _puppet?.GameObject.SetActive(true);
        ReplayCamera.GameObject.SetActive(true);
        Bar.SetActive(true);
        if (Title is not null)
        {
            Title.Text = title;
        }
        Pose(snap: true);
        Captions();
    }

    public void SwitchView()
    {
        View = View == ReplayView.Chase ? ReplayView.Side : ReplayView.Chase;
        Pose(snap: true);
        Captions();
    }

    public void SwitchSpeed()
    {
        HalfSpeed = !HalfSpeed;
        Captions();
    }

    /// <summary>Ends the replay and brings back the panel it started from.</summary>
    public void Back()
    {
        if (!Playing)
        {
            return;
        }
        _frames = null;
        foreach (var r in _hidden)
        {
            r.Enabled = true;
        }
        _hidden.Clear();
        _puppet?.GameObject.SetActive(false);
        ReplayCamera.GameObject.SetActive(false);
        Bar.SetActive(false);
        if (_hudWasUp)
        {
            Progress.Hud?.SetActive(true);
        }
        var finished = _finished;
        _finished = null;
        if (finished is not null)
        {
            finished();
            return;
        }
        _returnTo?.SetActive(true);
        _returnTo = null;
    }

    protected override void LateUpdate()
    {
        // A full-screen ad holds the game, the clip included.
        if (_frames is null || Engine.GetSystem<MobileAds>()?.Presenting is not null)
        {
            return;
        }
        // Real time, as an end panel may have frozen the game; capped like the game's own step, so a
        // long frame (a scene that has just been built) does not skip a part of the clip.
        _at += MathF.Min(Time.UnscaledDeltaTime, GameTime.MaxRealStep) * (HalfSpeed ? 0.5f : 1f);
        // A short hold on the last pose before the panel comes back.
        if (_at > Length + 0.6f)
        {
            Back();
            return;
        }
        Pose(snap: false);
    }

    private float Length => _frames?.Seconds ?? 0f;

    private void Pose(bool snap)
    {
        if (_frames is null)
        {
            return;
        }
        var frame = _frames.At(_at);
        _puppet?.Pose(frame);
        var forward = Vector3.Transform(-Vector3.UnitZ, frame.Rotation);
        forward = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z) + new Vector3(0f, 0f, 1e-4f));
        var right = new Vector3(-forward.Z, 0f, forward.X);
        var target = frame.Position + new Vector3(0f, 0.8f, 0f);
        var eye = View == ReplayView.Chase
            ? frame.Position - forward * 7.5f + new Vector3(0f, 3f, 0f)
            : frame.Position + right * 8f + forward * 2f + new Vector3(0f, 1.6f, 0f);
        // The chase camera trails a little, as a driving camera does; the side one keeps its place beside the car.
        _eye = snap || View == ReplayView.Side ? eye : Vector3.Lerp(_eye, eye, Math.Clamp(MathF.Min(Time.UnscaledDeltaTime, GameTime.MaxRealStep) * 6f, 0f, 1f));
        var t = ReplayCamera.Transform;
        t.Position = _eye;
        t.Rotation = MathUtil.LookRotation(Vector3.Normalize(target - _eye), Vector3.UnitY);
    }

    private void Captions()
    {
        if (ViewCaption is not null)
        {
            ViewCaption.Text = View == ReplayView.Chase ? "SIDE VIEW" : "CHASE VIEW";
        }
        if (SpeedCaption is not null)
        {
            SpeedCaption.Text = HalfSpeed ? "NORMAL SPEED" : "HALF SPEED";
        }
    }
}
