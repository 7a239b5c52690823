using System.Numerics;
using Wyrmshot.Engine;
using ClipAnimation = Wyrmshot.Engine.Animation;

namespace Wyrmshot.Game.Creatures;

/// <summary>The flight of an animal over the navigation mesh, and how a paused game holds it.</summary>
public abstract class NavFlight : GameBehaviour
{
    /// <summary>An animal this close to its safety point has arrived.</summary>
    public const float SafeDistance = 2f;
    /// <summary>Playback speed of the run clip while fleeing.</summary>
    public const float RunClipSpeed = 1.3f;

    public Transform? model;
    public Transform? safetypoint;

    protected NavMeshAgent? agent;

    protected override void Start() => agent = GetComponent<NavMeshAgent>();

    protected ClipAnimation? Anim => CreatureKit.AnimationOf(this);
    ClipAnimation? ModelAnim => model.Exists() ? CreatureKit.AnimationOf(model) : Anim;

    bool _held, _movedPosition, _movedRotation;

    /// <summary>The paused frame: the agent stopped, the run clip held, the body frozen.</summary>
    protected void Hold()
    {
        if (agent.Exists())
        {
            agent.Stop();
            // Stand at once rather than braking out the last stride: a paused game shows a still herd.
            if (!_held)
            {
                _held = true;
                _movedPosition = agent.updatePosition;
                _movedRotation = agent.updateRotation;
            }
            agent.updatePosition = false;
            agent.updateRotation = false;
        }
        var run = CreatureKit.State(Anim, "run");
        if (run != null) run.speed = 0f;
        var body = GetComponent<Rigidbody>();
        if (body.Exists()) body.constraints = RigidbodyConstraints.FreezeAll;
    }

    /// <summary>The first frame out of a pause: the agent walks again.</summary>
    protected void Release()
    {
        if (!agent.Exists()) return;
        agent.Resume();
        if (!_held) return;
        _held = false;
        agent.updatePosition = _movedPosition;
        agent.updateRotation = _movedRotation;
    }

    protected override void OnDisable()
    {
        if (_held && agent.Exists())
        {
            agent.updatePosition = _movedPosition;
            agent.updateRotation = _movedRotation;
        }
        _held = false;
    }

    protected void Loop(AnimationClip? clip)
    {
        if (clip == null) return;
        var s = CreatureKit.State(ModelAnim, clip.name);
        if (s != null) s.wrapMode = WrapMode.Loop;
    }

    /// <summary>Runs for <paramref name="point"/> in the run clip.</summary>
    protected void RunTo(Vector3 point, AnimationClip? run)
    {
        if (agent.Exists()) agent.SetDestination(point);
        Loop(run);
        CreatureKit.Play(Anim, run);
        var s = CreatureKit.State(Anim, "run");
        if (s != null) s.speed = RunClipSpeed;
    }

    protected float DistanceTo(Transform? point) =>
        point.Exists() ? Vector3.Distance(point.position, transform.position) : float.PositiveInfinity;
}

/// <summary>An alarmed animal runs over the navigation mesh to its safety point and idles there.</summary>
public class NevMesh : NavFlight
{
    public AnimationClip? walk;
    public AnimationClip? idle;
    public AnimationClip? run;

    protected override void Update()
    {
        if (CreatureKit.Paused) { Hold(); return; }
        Release();
        if (!safetypoint.Exists()) return;
        if (DistanceTo(safetypoint) < SafeDistance)
        {
            Loop(idle);
            CreatureKit.Play(Anim, idle);
            return;
        }
        RunTo(safetypoint.position, run);
    }
}

/// <summary>An alarmed animal that shuttles between two points over the navigation mesh for the rest of the level.</summary>
public class NevMeshInstan : NavFlight
{
    public Transform? safetypoint2;
    public AnimationClip? walk;
    public AnimationClip? idle;
    public AnimationClip? run;
    /// <summary>True: running to the first point; false: to the second.</summary>
    public bool run_bool = true;

    protected override void Update()
    {
        if (CreatureKit.Paused) { Hold(); return; }
        Release();
        Transform? point;
        if (run_bool)
        {
            if (DistanceTo(safetypoint) < SafeDistance) run_bool = false;
            point = safetypoint;
        }
        else
        {
            if (DistanceTo(safetypoint2) < SafeDistance) run_bool = true;
            point = safetypoint2;
        }
        if (!point.Exists()) return;
        RunTo(point.position, run);
    }
}

/// <summary>Keeps an animal on its patrol until the alarm, then sends it running to safety.</summary>
public class activation_nev : GameBehaviour
{
    public NevMesh? nmesh;
    public PatrolBehavior? pbehavior;

    protected override void Start()
    {
        CreatureKit.Enable(nmesh, false);
        CreatureKit.Enable(pbehavior, true);
    }

    protected override void Update()
    {
        if (CreatureKit.Paused || !CreatureKit.Alarm) return;
        CreatureKit.Enable(nmesh, true);
        CreatureKit.Enable(pbehavior, false);
    }
}

/// <summary>Keeps an idle animal's flight off until the alarm.</summary>
public class activation_nevIdle : GameBehaviour
{
    public NevMesh? nmesh;

    protected override void Start() => CreatureKit.Enable(nmesh, false);

    protected override void Update()
    {
        if (!CreatureKit.Paused && CreatureKit.Alarm) CreatureKit.Enable(nmesh, true);
    }
}

/// <summary>Keeps a shuttling animal's flight off until the alarm.</summary>
public class activation_nevInstan : GameBehaviour
{
    public NevMeshInstan? nmesh;

    protected override void Start() => CreatureKit.Enable(nmesh, false);

    protected override void Update()
    {
        if (!CreatureKit.Paused && CreatureKit.Alarm) CreatureKit.Enable(nmesh, true);
    }
}
