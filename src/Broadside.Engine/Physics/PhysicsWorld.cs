using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Broadside.Engine.Physics;

/// <summary>
/// The scene's physics: an Aether world without gravity. Aether's callbacks only record which shapes started
/// or stopped touching; the events are delivered to behaviours after the step, when the world may change.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private enum Kind : byte { TriggerBegin, TriggerEnd, ContactBegin }

    private readonly struct PairKey : IEquatable<PairKey>
    {
        public readonly Collider A, B;
        public PairKey(Collider a, Collider b)
        {
            // Order by serial number so (a, b) and (b, a) are one pair.
            if (a.Serial <= b.Serial) { A = a; B = b; } else { A = b; B = a; }
        }
        public bool Equals(PairKey o) => ReferenceEquals(A, o.A) && ReferenceEquals(B, o.B);
        public override bool Equals(object? obj) => obj is PairKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(A.Serial, B.Serial);
    }

    private readonly struct PendingEvent
    {
        public readonly Collider A, B;
        public readonly Kind Kind;
        public PendingEvent(Collider a, Collider b, Kind kind) { A = a; B = b; Kind = kind; }
    }

    private readonly Scene _scene;
    private readonly World _world;
    private readonly List<Body> _bodies = new();
    // Shapes made of several fixtures touch through several contacts: count them so a pair begins and ends once.
    private readonly Dictionary<PairKey, int> _touching = new();
    private readonly List<PendingEvent> _events = new();
    private readonly List<PendingEvent> _delivering = new();

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        // Shapes look for partners only among the layers they touch (see LayeredBroadPhase).
        _world = new World(new LayeredBroadPhase()) { Gravity = new AetherVector2(0, 0) };
        _world.ContactManager.BeginContact = OnBegin;
        _world.ContactManager.EndContact = OnEnd;
        _world.ContactManager.PreSolve = OnPreSolve;
    }

    internal bool Disposed { get; private set; }

    public bool IsLocked => _world.IsLocked;

    public int BodyCount => _bodies.Count - _gone;

    /// <summary>Stopwatch ticks Aether spent in its last step: pairing, contact updates, solving, continuous collision.</summary>
    public (long NewContacts, long Contacts, long Solve, long Continuous) LastStepTicks =>
        (_world.NewContactsTime.Ticks, _world.ContactsUpdateTime.Ticks, _world.SolveUpdateTime.Ticks, _world.ContinuousPhysicsTime.Ticks);

    // Bodies removed since the list was last closed up: one pass a step keeps their order, where removing each one
    // from the middle of the list would cost a pass each.
    private int _gone;

    private void CloseUp()
    {
        if (_gone == 0) return;
        int kept = 0;
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].InWorld) _bodies[kept++] = _bodies[i];
        _bodies.RemoveRange(kept, _bodies.Count - kept);
        _gone = 0;
    }

    /// <summary>How many bodies Aether holds (a test hook: bodies without shapes stay out).</summary>
    internal int NativeBodyCount => _world.BodyList.Count;

    /// <summary>Where Aether keeps the body in its list, -1 if it does not hold it (a test hook).</summary>
    internal int NativeIndex(Body body)
    {
        int i = 0;
        foreach (var b in _world.BodyList)
        {
            if (b == body.Native) return i;
            i++;
        }
        return -1;
    }

    /// <summary>Whether the world holds a contact record for the two shapes, touching or not (a test hook).</summary>
    internal bool HasContact(Collider a, Collider b)
    {
        foreach (var c in _world.ContactList)
        {
            var fa = c.FixtureA.Tag as Collider;
            var fb = c.FixtureB.Tag as Collider;
            if ((fa == a && fb == b) || (fa == b && fb == a)) return true;
        }
        return false;
    }

    internal void AddBody(Body body)
    {
        CloseUp();
        body.InWorld = true;
        _bodies.Add(body);
    }

    /// <summary>The Aether body of a body getting its first shape, at the pose given.</summary>
    internal void CreateNative(Body body, float x, float y, float angle)
    {
        var native = _world.CreateBody(new AetherVector2(x, y), angle, Body.ToNative(body.Kind));
        native.FixedRotation = true;
        // Bodies are often moved by position; a sleeping body would then report nothing.
        native.SleepingAllowed = false;
        native.IgnoreGravity = true;
        native.Tag = body;
        body.Native = native;
        body.NativeInWorld = true;
        // A velocity or a mass set before the body joined the world is kept.
        body.Velocity = body.PendingVelocity;
        if (body.PendingMass > 0f) native.Mass = body.PendingMass;
    }

    internal void RemoveBody(Body body)
    {
        if (!body.InWorld) return;
        body.InWorld = false;
        if (body.Native != null && !Disposed)
        {
            _world.Remove(body.Native);
            // A body to be reused lets its shapes go, so that it can rejoin Aether empty, as a new one does.
            if (body.Entity.Reusing) Detach(body.Native);
        }
        body.NativeInWorld = false;
        // A body to be reused keeps its Aether body, and the shapes on it, for its next life.
        if (!body.Entity.Reusing || Disposed) body.Native = null;
        _gone++;
    }

    // Aether lets shapes leave a body only while the body is in a world: a world of its own, which nothing else
    // touches, takes a removed body for that moment.
    private World? _spareWorld;

    private void Detach(AetherBody native)
    {
        if (native.FixtureList.Count == 0) return;
        _spareWorld ??= new World(new AetherVector2(0, 0));
        _spareWorld.Add(native);
        while (native.FixtureList.Count > 0) native.Remove(native.FixtureList[native.FixtureList.Count - 1]);
        _spareWorld.Remove(native);
    }

    /// <summary>
    /// Gives Aether back a reused body's own Aether body as a fresh one is made: at the pose given, still, and with
    /// none of its shapes (they rejoin one by one, as a fresh body's are built).
    /// </summary>
    internal void ReturnNative(Body body, float x, float y, float angle)
    {
        var native = body.Native!;
        native.ResetDynamics();
        native.Position = new AetherVector2(x, y);
        native.Rotation = angle;
        native.BodyType = Body.ToNative(body.Kind);
        native.Enabled = true;
        native.Awake = true;
        _world.Add(native);
        native.LinearVelocity = new AetherVector2(body.PendingVelocity.X, body.PendingVelocity.Y);
        if (body.PendingMass > 0f) native.Mass = body.PendingMass;
        body.NativeInWorld = true;
    }

    private bool OnBegin(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) return true;
        // A trigger is judged where the step found the bodies, never at a continuous-collision sub-step: returning
        // false leaves the pair untouched until the next step looks again.
        if (InSubStep(contact, a, b)) return false;
        var key = new PairKey(a, b);
        _touching.TryGetValue(key, out int n);
        _touching[key] = n + 1;
        if (n == 0)
        {
            bool trigger = a.IsTrigger || b.IsTrigger;
            _events.Add(new PendingEvent(a, b, trigger ? Kind.TriggerBegin : Kind.ContactBegin));
        }
        return true;
    }

    // Called for every live contact of a solid pair each step, touching or not: a trigger's pair pushes nothing.
    private static void OnPreSolve(Contact contact, ref nkast.Aether.Physics2D.Collision.Manifold oldManifold)
    {
        if ((contact.FixtureA.Tag as Collider)?.IsTrigger == true || (contact.FixtureB.Tag as Collider)?.IsTrigger == true)
            contact.Enabled = false;
    }

    private void OnEnd(Contact contact)
    {
        if (contact.FixtureA?.Tag is not Collider a || contact.FixtureB?.Tag is not Collider b) return;
        if (InSubStep(contact, a, b))
        {
            contact.IsTouching = true;
            return;
        }
        var key = new PairKey(a, b);
        if (!_touching.TryGetValue(key, out int n)) return;
        if (n > 1) { _touching[key] = n - 1; return; }
        _touching.Remove(key);
        bool trigger = a.IsTrigger || b.IsTrigger;
        if (trigger) _events.Add(new PendingEvent(a, b, Kind.TriggerEnd));
    }

    // Inside the world's step, a trigger pair whose body has already moved is being looked at by the continuous
    // collision pass (a moving shape against a still solid one), which a trigger takes no part in.
    private bool InSubStep(Contact contact, Collider a, Collider b)
    {
        if (!_stepping || !(a.IsTrigger || b.IsTrigger)) return false;
        return (contact.FixtureA.Body.Tag as Body)?.MovedThisStep() == true || (contact.FixtureB.Body.Tag as Body)?.MovedThisStep() == true;
    }

    private bool _stepping;

    internal void Step(float dt)
    {
        CloseUp();
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].SyncToNative();
            _bodies[i].MarkStepStart();
        }
        _stepping = true;
        try { _world.Step(dt); }
        finally { _stepping = false; }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Native == null) { if (b.Enabled) b.StepAlone(dt); }
            else if (b.Native.Enabled && b.Kind != BodyKind.Static) b.SyncFromNative();
        }
    }

    /// <summary>Tells both sides (and the body owners of shapes on children) what began or ended.</summary>
    internal void DeliverContacts()
    {
        while (_events.Count > 0)
        {
            _delivering.AddRange(_events);
            _events.Clear();
            for (int i = 0; i < _delivering.Count; i++)
            {
                var ev = _delivering[i];
                Tell(ev.A, ev.B, ev.Kind);
                Tell(ev.B, ev.A, ev.Kind);
            }
            _delivering.Clear();
        }
    }

    private static void Tell(Collider self, Collider other, Kind kind)
    {
        var e = self.Entity;
        // A shape that is going or gone, or whose entity is switched off, hears nothing more.
        if (e.IsRemoved) return;
        TellEntity(e, other, kind, kind == Kind.TriggerEnd);
        var owner = self.Owner?.Entity;
        if (owner != null && owner != e && !owner.IsRemoved) TellEntity(owner, other, kind, kind == Kind.TriggerEnd);
    }

    private static void TellEntity(Entity e, Collider other, Kind kind, bool isEnd)
    {
        if (!isEnd && !e.ActiveInHierarchy) return;
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Created || b.Gone) continue;
            if (!isEnd && !e.ActiveInHierarchy) return;
            switch (kind)
            {
                case Kind.TriggerBegin: b.OnTriggerBegin(other); break;
                case Kind.TriggerEnd: b.OnTriggerEnd(other); break;
                case Kind.ContactBegin: b.OnContactBegin(other); break;
            }
        }
    }

    public void Dispose()
    {
        if (Disposed) return;
        Disposed = true;
        _world.ContactManager.BeginContact = null;
        _world.ContactManager.EndContact = null;
        _events.Clear();
        _touching.Clear();
    }
}
