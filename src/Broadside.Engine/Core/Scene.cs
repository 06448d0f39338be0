using System.Collections;
using System.Numerics;
using Broadside.Engine.Physics;
using Broadside.Engine.UI;

namespace Broadside.Engine;

/// <summary>
/// One loaded scene: its entities in creation order, behaviours, physics world, routines and pending removals.
/// </summary>
public sealed class Scene
{
    private readonly List<Entity> _entities = new();
    private readonly List<Behaviour> _behaviours = new();
    // One list of held-back creation hooks per outermost build; a spawn made by a creation hook is a build of its own.
    private readonly Stack<List<Behaviour>> _createBatches = new();
    private readonly Stack<List<Behaviour>> _freeBatches = new();
    private readonly List<Entity> _pendingRemoval = new();
    private readonly List<Routine> _routines = new();
    private readonly List<Camera> _cameras = new();
    private int _buildDepth;
    private int _nextId;
    private bool _behavioursDirty;

    internal Scene(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Physics = new PhysicsWorld(this);
        _takeId = () => _nextId++;
        Ui = new UiSystem(this);
    }

    public string Name { get; }
    public Runtime Runtime { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }

    /// <summary>Every entity not yet removed, in creation order.</summary>
    public IReadOnlyList<Entity> Entities => _entities;

    public int EntityCount => _entities.Count;

    /// <summary>Entities ever created in this scene (a frame that creates none is a steady frame).</summary>
    public int CreatedCount => _nextId;

    /// <summary>The first active camera, which the host draws the world through.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].Entity.ActiveInHierarchy) return _cameras[i];
            return null;
        }
    }

    internal void RegisterCamera(Camera c) => _cameras.Add(c);

    public Entity CreateEntity(string name, Entity? parent = null)
    {
        var e = new Entity(this, name) { Id = _nextId++ };
        _entities.Add(e);
        if (parent != null) e.Transform.SetParent(parent.Transform, keepWorld: false);
        else if (_placeRoot)
        {
            // A spawned tree's root stands where it is spawned from the start, so its bodies join the physics there
            // and not at the origin, where they would be paired with whatever lies there only to be moved away.
            _placeRoot = false;
            e.Transform.Position = _placeAt;
        }
        return e;
    }

    private bool _placeRoot;
    private Vector3 _placeAt;

    /// <summary>Runs <paramref name="build"/> with creation hooks held back until it returns, then runs them in creation order.</summary>
    public void Build(Action build)
    {
        bool outermost = BeginBuild();
        try { build(); }
        finally { _buildDepth--; }
        if (outermost) EndBuild();
    }

    private bool BeginBuild()
    {
        bool outermost = _buildDepth == 0;
        if (outermost) _createBatches.Push(_freeBatches.Count > 0 ? _freeBatches.Pop() : new List<Behaviour>());
        _buildDepth++;
        return outermost;
    }

    private void EndBuild()
    {
        var batch = _createBatches.Pop();
        FlushCreates(batch);
        batch.Clear();
        _freeBatches.Push(batch);
    }

    /// <summary>Runs <paramref name="build"/> with creation hooks held back for good: a scene built only to be inspected.</summary>
    internal void BuildHeld(Action build)
    {
        _createBatches.Push(new List<Behaviour>());
        _buildDepth++;
        try { build(); }
        finally
        {
            _buildDepth--;
            _createBatches.Pop();
        }
    }

    /// <summary>Builds the template's tree at <paramref name="position"/> with no rotation; creation hooks run once the tree is whole.</summary>
    public Entity Spawn(Template template, Vector3 position)
    {
        // As Build, without a closure: spawns are frequent.
        bool outermost = BeginBuild();
        Entity root;
        try
        {
            if (template.Reusable && _spares.TryGetValue(template, out var spares) && spares.Count > 0) root = Revive(spares.Pop(), position);
            else
            {
                int first = _nextId;
                bool recording = RecordingFresh;
                RecordingFresh = template.Reusable;
                _placeRoot = true;
                _placeAt = position;
                try { root = template.Build(this); }
                finally { RecordingFresh = recording; _placeRoot = false; }
                if (template.Reusable) Remember(template, root, first);
            }
            root.Transform.Position = position;
            root.Transform.Rotation = 0f;
        }
        finally { _buildDepth--; }
        if (outermost) EndBuild();
        return root;
    }

    private readonly Dictionary<Template, Stack<FreshTree>> _spares = new();

    /// <summary>A reusable template is being built: shapes note what they build, to do it again when reused.</summary>
    internal bool RecordingFresh { get; private set; }
    private readonly List<Entity> _treeScratch = new();
    private readonly Dictionary<Template, FreshShape> _shapes = new();
    private readonly Func<int> _takeId;

    /// <summary>Spare trees of a template waiting to be handed out again (a test hook).</summary>
    internal int SpareCount(Template template) => _spares.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>
    /// Builds spare trees of a reusable template ahead of need, until <paramref name="count"/> wait: the spawns that
    /// would each have built one (a boss's first volleys) take them instead. No hook of theirs ever runs; each is
    /// built and put away as a spawned tree removed at once would be.
    /// </summary>
    public void Prewarm(Template template, int count)
    {
        if (!template.Reusable) throw new ArgumentException($"Template '{template.Name}' is not reusable: it has no spares to keep.", nameof(template));
        bool recording = RecordingFresh, place = _placeRoot;
        for (int n = SpareCount(template); n < count; n++)
        {
            int first = _nextId;
            Entity root = null!;
            RecordingFresh = true;
            _placeRoot = false;
            // The held creation hooks are dropped: a spare comes back as its factory left it.
            try { BuildHeld(() => root = template.Build(this)); }
            finally
            {
                RecordingFresh = recording;
                _placeRoot = place;
            }
            Remember(template, root, first);
            if (root.Tree == null) throw new InvalidOperationException($"Template '{template.Name}' builds a tree that cannot be reused.");
            RemoveTree(root);
        }
        CompactRemoved();
        FlushSpares();
    }

    // Keeps how a reusable template's tree looks right after its factory, before any hook has run.
    private void Remember(Template template, Entity root, int firstId)
    {
        if (root.Transform.Parent != null || root.Id < firstId) return;
        _treeScratch.Clear();
        for (int i = _entities.Count - 1; i >= 0 && _entities[i].Id >= firstId; i--)
        {
            var e = _entities[i];
            var t = e.Transform;
            while (t.Parent != null && t.Entity != root) t = t.Parent;
            if (t.Entity != root) continue;
            // Cameras and interface nodes are registered elsewhere: such trees are never reused.
            if (e.Rect != null || e.GetComponent<Camera>() != null) return;
            _treeScratch.Add(e);
        }
        _treeScratch.Reverse();
        var entities = _treeScratch.ToArray();
        _treeScratch.Clear();
        // The first build is the pattern for every later one.
        if (!_shapes.TryGetValue(template, out var shape)) _shapes[template] = shape = new FreshShape(template, entities);
        else if (!shape.Fits(entities)) return;
        var tree = new FreshTree(shape, entities);
        foreach (var e in entities) e.Tree = tree;
    }

    // Hands a spare tree out as its factory left it: new ids at the end of the scene, the same order of components,
    // bodies and behaviours as a fresh build would give, and creation hooks held back like a build's.
    private Entity Revive(FreshTree tree, Vector3 position)
    {
        tree.Spare = false;
        var ents = tree.Entities;
        tree.Restore(_takeId);
        // Where it is spawned before its bodies rejoin the physics, as a fresh build's root is (see CreateEntity).
        ents[0].Transform.Position = position;
        ents[0].Transform.Rotation = 0f;
        for (int i = 0; i < ents.Length; i++) _entities.Add(ents[i]);
        for (int i = 0; i < ents.Length; i++)
        {
            var comps = ents[i].Components;
            for (int c = 0; c < comps.Count; c++)
            {
                comps[c].Revived();
                if (comps[c] is Behaviour b) RegisterBehaviour(b);
            }
        }
        return ents[0];
    }

    /// <summary>Requests removal of the entity and its children at the end of the frame.</summary>
    public void Remove(Entity? entity)
    {
        if (entity == null || entity.IsRemoved || entity.RemovalPending) return;
        entity.RemovalPending = true;
        _pendingRemoval.Add(entity);
    }

    /// <summary>The first active entity carrying the tag, in creation order.</summary>
    public Entity? FindWithTag(string tag)
    {
        for (int i = 0; i < _entities.Count; i++)
        {
            var e = _entities[i];
            if (e.Tag == tag && !e.IsRemoved && e.ActiveInHierarchy) return e;
        }
        return null;
    }

    /// <summary>The first entity with the name, active or not (scene data lookups).</summary>
    public Entity? FindByName(string name)
    {
        for (int i = 0; i < _entities.Count; i++)
            if (_entities[i].Name == name && !_entities[i].IsRemoved) return _entities[i];
        return null;
    }

    public T? FindBehaviour<T>() where T : Behaviour
    {
        for (int i = 0; i < _behaviours.Count; i++)
            if (_behaviours[i] is T t && !t.Gone) return t;
        return null;
    }

    /// <summary>Every live behaviour of a type, in creation order (tools and tests; allocates).</summary>
    public List<T> FindBehaviours<T>() where T : Behaviour
    {
        var list = new List<T>();
        for (int i = 0; i < _behaviours.Count; i++)
            if (_behaviours[i] is T t && !t.Gone) list.Add(t);
        return list;
    }

    internal void RegisterBehaviour(Behaviour b)
    {
        _behaviours.Add(b);
        if (!b.Entity.ActiveInHierarchy) return;
        if (_buildDepth > 0) _createBatches.Peek().Add(b);
        else RunCreate(b);
    }

    internal void EntityActivated(Entity e)
    {
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.Created || b.Gone) continue;
            if (_buildDepth > 0)
            {
                var batch = _createBatches.Peek();
                if (!batch.Contains(b)) batch.Add(b);
            }
            else RunCreate(b);
        }
    }

    private static void FlushCreates(List<Behaviour> batch)
    {
        for (int i = 0; i < batch.Count; i++)
        {
            var b = batch[i];
            if (!b.Created && !b.Gone && b.Entity.ActiveInHierarchy) RunCreate(b);
        }
    }

    private static void RunCreate(Behaviour b)
    {
        if (b.Created) return;
        b.Created = true;
        b.OnCreate();
    }

    public Routine StartRoutine(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        _routines.Add(r);
        // A routine runs to its first yield at once, as a call would.
        AdvanceRoutine(r, 0f);
        return r;
    }

    private static void AdvanceRoutine(Routine r, float dt)
    {
        if (r.Finished) return;
        if (r.Owner.Gone) { r.Finished = true; return; }
        if (r.Wait > 0f)
        {
            r.Wait -= dt;
            // A sliver left by summing 1/60 steps in floats is no reason to wait another frame.
            if (r.Wait > 1e-4f) return;
        }
        if (!r.Body.MoveNext()) { r.Finished = true; return; }
        r.Wait = r.Body.Current is WaitSeconds w ? w.Seconds : 0f;
    }

    // The world poses as the step numbered _posesStep began, by entity id ascending (the entities' own order), kept
    // here rather than on every transform so that making an entity costs not a byte more.
    private struct SavedPose
    {
        public int Id;
        public bool Forgotten;
        public Vector2 Position;
        public float Rotation;
    }

    private SavedPose[] _poses = Array.Empty<SavedPose>();
    private int _poseCount;
    private long _posesStep = -1;

    /// <summary>The world pose of every active world entity, as the step numbered <paramref name="step"/> begins.</summary>
    internal void SavePoses(long step)
    {
        // Grown only when the scene holds more entities than ever before.
        if (_poses.Length < _entities.Count) Array.Resize(ref _poses, Math.Max(_entities.Count, Math.Max(256, _poses.Length * 2)));
        int n = 0;
        for (int i = 0; i < _entities.Count; i++)
        {
            var e = _entities[i];
            // Interface rectangles are laid out, not stepped through the world.
            if (e.IsRemoved || e.Rect != null || !e.ActiveInHierarchy) continue;
            e.Transform.WorldPose(out var p, out float r, out _);
            _poses[n++] = new SavedPose { Id = e.Id, Position = new Vector2(p.X, p.Y), Rotation = r };
        }
        _poseCount = n;
        _posesStep = step;
    }

    /// <summary>The entity's world pose as the last step began; false when it had none then (made during the step,
    /// inactive, forgotten after a jump) or no step has saved poses since.</summary>
    internal bool PreviousPose(int id, out Vector2 position, out float rotation)
    {
        int i = _posesStep == Runtime.Time.FrameCount - 1 ? FindPose(id) : -1;
        if (i < 0 || _poses[i].Forgotten)
        {
            position = default;
            rotation = 0f;
            return false;
        }
        position = _poses[i].Position;
        rotation = _poses[i].Rotation;
        return true;
    }

    internal void ForgetPose(int id)
    {
        int i = FindPose(id);
        if (i >= 0) _poses[i].Forgotten = true;
    }

    private int FindPose(int id)
    {
        int lo = 0, hi = _poseCount - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int at = _poses[mid].Id;
            if (at == id) return mid;
            if (at < id) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }

    /// <summary>Bytes allocated by each phase of the frames run while <see cref="Runtime.Profiling"/> is on.</summary>
    public sealed class PhaseBytes
    {
        public long Behaviours, Physics, Contacts, Removals;
    }

    public PhaseBytes Allocations { get; } = new();

    /// <summary>Stopwatch ticks spent in each phase of the frames run while <see cref="Runtime.Profiling"/> is on.</summary>
    public PhaseBytes Ticks { get; } = new();

    /// <summary>One frame: start-ups, interface input, updates, routines, physics, contacts, removals.</summary>
    internal void Step(float dt)
    {
        bool profile = Runtime.Profiling;
        long mark = profile ? GC.GetAllocatedBytesForCurrentThread() : 0;
        long tick = profile ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        // Start-up hooks for everything active that has been created and not started.
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.Created && !b.Started && !b.Gone && b.Entity.ActiveInHierarchy)
            {
                b.Started = true;
                b.OnStart();
            }
        }

        Ui.ProcessInput();

        count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.Started && !b.Gone && b.Entity.ActiveInHierarchy) b.OnUpdate();
        }

        for (int i = 0; i < _routines.Count; i++) AdvanceRoutine(_routines[i], dt);
        if (_routines.Count > 0) _routines.RemoveAll(static r => r.Finished);
        if (profile) { Allocations.Behaviours += Since(ref mark); Ticks.Behaviours += TicksSince(ref tick); }

        Physics.Step(dt);
        if (profile) { Allocations.Physics += Since(ref mark); Ticks.Physics += TicksSince(ref tick); }
        Physics.DeliverContacts();
        if (profile) { Allocations.Contacts += Since(ref mark); Ticks.Contacts += TicksSince(ref tick); }

        ProcessRemovals();
        Physics.DeliverContacts();
        FlushSpares();
        if (profile) { Allocations.Removals += Since(ref mark); Ticks.Removals += TicksSince(ref tick); }
    }

    private static long TicksSince(ref long mark)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        long d = now - mark;
        mark = now;
        return d;
    }

    private static long Since(ref long mark)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        long d = now - mark;
        mark = now;
        return d;
    }

    private void ProcessRemovals()
    {
        if (_pendingRemoval.Count == 0) return;
        // Removal hooks may request more removals; loop until none are left.
        for (int i = 0; i < _pendingRemoval.Count; i++) RemoveTree(_pendingRemoval[i]);
        _pendingRemoval.Clear();
        CompactRemoved();
    }

    // Lets the lists forget what a removal pass took away.
    private void CompactRemoved()
    {
        if (!_behavioursDirty) return;
        _behaviours.RemoveAll(static b => b.Gone);
        _entities.RemoveAll(static e => e.IsRemoved);
        _cameras.RemoveAll(static c => c.Entity.IsRemoved);
        _behavioursDirty = false;
    }

    private void RemoveTree(Entity e)
    {
        if (e.IsRemoved) return;
        var tree = e.Tree;
        // A part of a reusable tree whose root goes in this same pass goes with the root (children first, as
        // always), so that the tree stays whole for its next life.
        if (tree != null && tree.Entities[0] != e && tree.Entities[0].RemovalPending && !tree.Entities[0].IsRemoved
            && (IsBelow(e, tree.Entities[0]) || e.Transform.Parent == null)) return;
        bool reuse = tree != null && tree.Entities[0] == e && !tree.Spare && tree.Intact();
        if (tree != null && tree.Entities[0] == e && !reuse)
        {
            // Changed beyond what a restore puts back: let it go for good.
            foreach (var t in tree.Entities) t.Tree = null;
        }
        if (reuse)
        {
            foreach (var t in tree!.Entities) t.Reusing = true;
            // Loose parts were asked to go before their root: they go first.
            for (int i = 1; i < tree.Entities.Length; i++)
                if (tree.IsLoose(i)) RemoveTreeNow(tree.Entities[i]);
        }
        RemoveTreeNow(e);
        if (!reuse) return;
        tree!.Spare = true;
        _sparesPending.Add(tree);
    }

    private readonly List<FreshTree> _sparesPending = new();

    private static bool IsBelow(Entity e, Entity root)
    {
        for (var t = e.Transform.Parent; t != null; t = t.Parent)
            if (t.Entity == root) return true;
        return false;
    }

    // Spares are handed out only once the frame is over: the removals' own contact ends have been told by then, and
    // the routines of the removed behaviours are stopped, so nothing of a tree's last life reaches its next.
    private void FlushSpares()
    {
        if (_sparesPending.Count == 0) return;
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner.Gone) _routines[i].Finished = true;
        for (int i = 0; i < _sparesPending.Count; i++)
        {
            var tree = _sparesPending[i];
            if (!_spares.TryGetValue(tree.Template, out var spares)) _spares[tree.Template] = spares = new Stack<FreshTree>();
            spares.Push(tree);
        }
        _sparesPending.Clear();
    }

    private void RemoveTreeNow(Entity e)
    {
        if (e.IsRemoved) return;
        var children = e.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) RemoveTreeNow(children[i].Entity);
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && !b.Gone)
            {
                b.Gone = true;
                if (b.Created) b.OnRemoved();
            }
        }
        for (int i = 0; i < comps.Count; i++) comps[i].Destroyed();
        e.IsRemoved = true;
        e.Transform.DetachForRemoval();
        _behavioursDirty = true;
    }

    /// <summary>Drops everything without running removal hooks (a scene being unloaded).</summary>
    internal void Unload()
    {
        foreach (var b in _behaviours) b.Gone = true;
        foreach (var e in _entities) e.IsRemoved = true;
        _routines.Clear();
        Physics.Dispose();
    }
}
