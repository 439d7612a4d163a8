using System.Numerics;
using Soakworks.Engine.Core;

namespace Soakworks.Engine.Physics;

/// <summary>
/// Trigger zones and shape queries of one world. Static colliders (no body) sit in a uniform grid and are
/// re-indexed only when their transform or shape changes; body colliders are refreshed and tested every fixed
/// step. Each step's overlapping pairs are compared with the reported ones and the differences are sent in one
/// batch, exits before enters, to both objects of a pair (and to the body objects when they differ).
/// </summary>
public sealed class PhysicsWorld
{
    public const int LayerCount = 32;
    public const int AllLayers = ~0;

    /// <summary>A static collider covering more grid cells than this is kept in a short list tested against every body.</summary>
    private const int OversizeCells = 64;

    private readonly World _world;
    private readonly uint[] _layerMasks = new uint[LayerCount];

    private Collider?[] _slots = new Collider?[64];
    private readonly Stack<int> _freeSlots = new();
    private int _slotCount;

    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _moving = new();
    private readonly List<Collider> _oversize = new();
    private readonly List<Collider> _reclassify = new();
    private readonly List<Body> _bodies = new();
    private readonly SpatialHashGrid _staticGrid;
    private readonly SpatialHashGrid _movingGrid;
    private Bounds _staticExtent;
    private bool _hasStaticExtent;

    // Where static solid scenery changed (appeared, went, moved, changed shape, layer or trigger flag): the
    // bounds it had and has, in order. Readers keep a serial; old entries are dropped past a bound, and a reader
    // left behind that learns so (the path graph scans everything again).
    private const int MaxStaticChanges = 512;
    private readonly List<Bounds> _staticChanges = new();
    private long _staticChangeBase;

    private readonly HashSet<ulong> _contacts = new();
    private readonly HashSet<ulong> _current = new();
    private readonly List<ulong> _enterKeys = new();
    private readonly List<ulong> _exitKeys = new();
    private List<(Collider a, Collider b)> _pendingExits = new();
    private List<(Collider a, Collider b)> _sendingExits = new();

    private int _bodyEpoch;
    private int _stamp;

    /// <summary>Acceleration of falling bodies, world units per second squared.</summary>
    public Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>
    /// Height a body steps up onto without being stopped: floors and obstacles whose top is no higher than a
    /// body's feet plus this are stood on, never pushed against.
    /// </summary>
    public float stepHeight { get; set; } = 0.3f;

    internal PhysicsWorld(World world)
    {
        _world = world;
        for (int i = 0; i < LayerCount; i++) _layerMasks[i] = uint.MaxValue;
        _staticGrid = new SpatialHashGrid(4f, refilledEachStep: false);
        _movingGrid = new SpatialHashGrid(4f, refilledEachStep: true);
    }

    internal World world => _world;

    /// <summary>Edge of a broad-phase cell in world units (a few times a figure's size works well).</summary>
    public float broadPhaseCellSize
    {
        get => _staticGrid.cellSize;
        set
        {
            if (value == _staticGrid.cellSize) return;
            _staticGrid.SetCellSize(value);
            _movingGrid.SetCellSize(value);
            _staticGrid.Reset();
            _movingGrid.Reset();
            _oversize.Clear();
            _hasStaticExtent = false;
            for (int i = 0; i < _statics.Count; i++)
            {
                _statics[i]._indexed = false;
                _statics[i]._oversize = false;
                Index(_statics[i]);
            }
        }
    }

    /// <summary>Colliders registered now (enabled on active objects).</summary>
    public int colliderCount => _statics.Count + _moving.Count;

    /// <summary>Pairs currently reported as overlapping.</summary>
    public int contactCount => _contacts.Count;

    // ---- layers -------------------------------------------------------------------------------------------

    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (collide)
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
        else
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (_layerMasks[a] & (1u << b)) != 0;
    }

    /// <summary>The layers that <paramref name="layer"/> meets, as a mask.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer, nameof(layer));
        return unchecked((int)_layerMasks[layer]);
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(name, layer, "Layers are 0 to 31.");
    }

    private static int LayerOf(Collider c) => c.gameObject.layer & (LayerCount - 1);

    private bool LayersCollide(Collider a, Collider b) => (_layerMasks[LayerOf(a)] & (1u << LayerOf(b))) != 0;

    // ---- registration -------------------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c._registered || c.destroyed) return;
        if (c._slot < 0) c._slot = AllocateSlot(c);
        c._registered = true;
        c._body = FindBody(c);
        c._seenBodyEpoch = _bodyEpoch;
        RefreshShape(c);
        if (c._body != null) AddMoving(c);
        else AddStatic(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c._registered) return;
        c._registered = false;
        if (c._isMoving) RemoveMoving(c);
        else RemoveStatic(c);
        EndContacts(c);
    }

    /// <summary>The collider is destroyed: its slot is released.</summary>
    internal void Remove(Collider c)
    {
        Unregister(c);
        if (c._slot < 0) return;
        _slots[c._slot] = null;
        _freeSlots.Push(c._slot);
        c._slot = -1;
    }

    /// <summary>A body appeared, disappeared or was switched; every collider looks for its body again.</summary>
    internal void OnBodyChanged(Body body, bool enabled)
    {
        _bodyEpoch++;
        if (enabled && body._listIndex < 0)
        {
            body._listIndex = _bodies.Count;
            _bodies.Add(body);
        }
        else if (!enabled && body._listIndex >= 0)
        {
            int i = body._listIndex, last = _bodies.Count - 1;
            _bodies[i] = _bodies[last];
            _bodies[i]._listIndex = i;
            _bodies.RemoveAt(last);
            body._listIndex = -1;
        }
    }

    private int AllocateSlot(Collider c)
    {
        int slot;
        if (_freeSlots.Count > 0) slot = _freeSlots.Pop();
        else
        {
            if (_slotCount == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
            slot = _slotCount++;
        }
        _slots[slot] = c;
        return slot;
    }

    private void AddStatic(Collider c)
    {
        c._isMoving = false;
        AddTo(_statics, c);
        Index(c);
    }

    private void RemoveStatic(Collider c)
    {
        Unindex(c);
        RemoveFrom(_statics, c);
    }

    private void AddMoving(Collider c)
    {
        c._isMoving = true;
        AddTo(_moving, c);
    }

    private void RemoveMoving(Collider c) => RemoveFrom(_moving, c);

    private static void AddTo(List<Collider> list, Collider c)
    {
        c._listIndex = list.Count;
        list.Add(c);
    }

    private static void RemoveFrom(List<Collider> list, Collider c)
    {
        int i = c._listIndex;
        int last = list.Count - 1;
        if (i < 0 || i > last || list[i] != c) return;
        list[i] = list[last];
        list[i]._listIndex = i;
        list.RemoveAt(last);
        c._listIndex = -1;
    }

    /// <summary>The nearest enabled body on the collider's object or its ancestors.</summary>
    internal static Body? FindBody(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Body b && b._isEnabledNow) return b;
        }
        return null;
    }

    // ---- shapes and the static index ----------------------------------------------------------------------

    private static bool ShapeStale(Collider c) =>
        c._seenTransformVersion != c.transform.version || c._seenShapeVersion != c._shapeVersion;

    private static void RefreshShape(Collider c)
    {
        c._shape = c.ComputeShape();
        c._seenTransformVersion = c.transform.version;
        c._seenShapeVersion = c._shapeVersion;
    }

    /// <summary>Looks for the owning body again when bodies changed or the collider may have been re-parented.</summary>
    private void RefreshBody(Collider c, bool shapeStale)
    {
        if (c._seenBodyEpoch == _bodyEpoch && !shapeStale) return;
        c._body = FindBody(c);
        c._seenBodyEpoch = _bodyEpoch;
    }

    private void Index(Collider c)
    {
        _staticGrid.Range(c._shape.bounds, out int x0, out int z0, out int x1, out int z1);
        long cells = ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1);
        if (cells > OversizeCells)
        {
            c._oversize = true;
            _oversize.Add(c);
        }
        else
        {
            c._oversize = false;
            c._cellX0 = x0; c._cellZ0 = z0; c._cellX1 = x1; c._cellZ1 = z1;
            _staticGrid.Insert(c, x0, z0, x1, z1);
        }
        c._indexed = true;
        c._indexedBounds = c._shape.bounds;
        c._indexedSolid = !c.isTrigger;
        if (c._indexedSolid) NoteStaticChange(c._indexedBounds);
        if (_hasStaticExtent) _staticExtent.Encapsulate(c._shape.bounds);
        else
        {
            _staticExtent = c._shape.bounds;
            _hasStaticExtent = true;
        }
    }

    private void Unindex(Collider c)
    {
        if (!c._indexed) return;
        c._indexed = false;
        if (c._indexedSolid || !c.isTrigger) NoteStaticChange(c._indexedBounds);
        if (c._oversize) _oversize.Remove(c);
        else _staticGrid.Remove(c, c._cellX0, c._cellZ0, c._cellX1, c._cellZ1);
    }

    /// <summary>
    /// Brings every collider's placed shape up to date with its transform: static ones are re-indexed when they
    /// moved, and colliders that gained or lost a body change lists. Queries and each step call this.
    /// </summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            bool shapeStale = ShapeStale(c);
            RefreshBody(c, shapeStale);
            if (c._body != null)
            {
                if (shapeStale) RefreshShape(c);
                _reclassify.Add(c);
            }
            else if (shapeStale)
            {
                RefreshShape(c);
                Unindex(c);
                Index(c);
            }
        }
        for (int i = 0; i < _moving.Count; i++)
        {
            var c = _moving[i];
            bool shapeStale = ShapeStale(c);
            RefreshBody(c, shapeStale);
            if (shapeStale) RefreshShape(c);
            if (c._body == null) _reclassify.Add(c);
        }
        if (_reclassify.Count == 0) return;
        for (int i = 0; i < _reclassify.Count; i++)
        {
            var c = _reclassify[i];
            if (c._isMoving)
            {
                RemoveMoving(c);
                AddStatic(c);
            }
            else
            {
                RemoveStatic(c);
                AddMoving(c);
            }
        }
        _reclassify.Clear();
    }

    // ---- the step -----------------------------------------------------------------------------------------

    /// <summary>One fixed step: overlaps are compared with the last step's and enter/exit are sent.</summary>
    internal void Step()
    {
        var p = _world.Profiler;
        if (p != null)
        {
            p.Push(p.Section("physicsSync"));
            SyncTransforms();
            p.Next(p.Section("physicsMove"));
            MoveBodies(_world.Clock.fixedDeltaTime);
            p.Next(p.Section("physicsPairs"));
            FindPairs();
            p.Pop();
            SendChanges();
            return;
        }
        SyncTransforms();
        MoveBodies(_world.Clock.fixedDeltaTime);
        FindPairs();
        SendChanges();
    }

    /// <summary>
    /// Non-kinematic bodies fall onto the solid floor below their feet (their object's origin), then their solid
    /// round colliders are pushed sideways out of static solid scenery. A body with no floor under it at all
    /// stays where it is: a scene without floors does not lose its figures.
    /// </summary>
    private void MoveBodies(float dt)
    {
        bool moved = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b._push = Vector3.Zero;
            if (b.isKinematic) continue;
            var t = b.transform;
            var v = b.velocity;
            var pos = t.position;
            var next = pos + new Vector3(v.X, 0f, v.Z) * dt;
            if (b.useGravity)
            {
                int mask = GetLayerCollisionMask(b.gameObject.layer & (LayerCount - 1));
                var from = new Vector3(next.X, pos.Y + stepHeight, next.Z);
                if (RaycastCore(from, -Vector3.UnitY, out var ground, 10_000f, mask, QueryTriggers.Ignore, includeMoving: false))
                {
                    float floor = ground.point.Y;
                    if (pos.Y > floor)
                    {
                        v += gravity * dt;
                        next.Y = MathF.Max(floor, pos.Y + v.Y * dt);
                        if (next.Y <= floor) v.Y = 0f;
                    }
                    else
                    {
                        next.Y = floor;
                        v.Y = 0f;
                    }
                }
                else v.Y = 0f;
            }
            else next.Y = pos.Y + v.Y * dt;
            b.velocity = v;
            if (next != pos)
            {
                t.position = next;
                moved = true;
            }
        }
        if (moved) RefreshMovingShapes();

        // Push-out: each solid round collider of a free body against the static solids it overlaps.
        bool pushed = false;
        for (int i = 0; i < _moving.Count; i++)
        {
            var c = _moving[i];
            var b = c._body;
            if (b == null || b.isKinematic || c.isTrigger || c._shape.kind == ShapeKind.Box) continue;
            float feet = b.transform.position.Y + stepHeight;
            int mask = GetLayerCollisionMask(LayerOf(c));
            int stamp = ++_stamp;
            _staticGrid.Range(c._shape.bounds, out int x0, out int z0, out int x1, out int z1);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    var list = _staticGrid.Cell(x, z);
                    if (list == null) continue;
                    for (int k = 0; k < list.Count; k++)
                    {
                        var o = list[k];
                        if (o._stamp == stamp) continue;
                        o._stamp = stamp;
                        pushed |= AddPush(c, o, b, feet, mask);
                    }
                }
            for (int k = 0; k < _oversize.Count; k++) pushed |= AddPush(c, _oversize[k], b, feet, mask);
        }
        if (!pushed) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b._push != Vector3.Zero) b.transform.position += b._push;
        }
        RefreshMovingShapes();
    }

    private static bool AddPush(Collider c, Collider obstacle, Body b, float feet, int mask)
    {
        if (obstacle.isTrigger || (mask & (1 << LayerOf(obstacle))) == 0) return false;
        if (obstacle._shape.bounds.max.Y <= feet) return false;
        if (!ShapeTests.Penetration(c._shape, obstacle._shape, out var dir, out float depth)) return false;
        var flat = new Vector3(dir.X, 0f, dir.Z);
        float len = flat.Length();
        // A contact from straight above or below (a low ceiling, a table top) is not a wall.
        if (len < 0.3f || depth <= 0f) return false;
        b._push += flat / len * depth;
        return true;
    }

    private void RefreshMovingShapes()
    {
        for (int i = 0; i < _moving.Count; i++)
            if (ShapeStale(_moving[i])) RefreshShape(_moving[i]);
    }

    private void FindPairs()
    {
        _current.Clear();
        _movingGrid.Clear();
        for (int i = 0; i < _moving.Count; i++)
        {
            var c = _moving[i];
            _movingGrid.Range(c._shape.bounds, out c._cellX0, out c._cellZ0, out c._cellX1, out c._cellZ1);
            _movingGrid.Insert(c, c._cellX0, c._cellZ0, c._cellX1, c._cellZ1);
        }
        for (int i = 0; i < _moving.Count; i++)
        {
            var a = _moving[i];
            int stamp = ++_stamp;
            for (int x = a._cellX0; x <= a._cellX1; x++)
                for (int z = a._cellZ0; z <= a._cellZ1; z++)
                {
                    var statics = _staticGrid.Cell(x, z);
                    if (statics != null)
                        for (int k = 0; k < statics.Count; k++)
                        {
                            var b = statics[k];
                            if (b._stamp == stamp) continue;
                            b._stamp = stamp;
                            TestPair(a, b);
                        }
                    var moving = _movingGrid.Cell(x, z);
                    if (moving != null)
                        for (int k = 0; k < moving.Count; k++)
                        {
                            var b = moving[k];
                            // Each moving pair is tested once, from its lower slot.
                            if (b._slot <= a._slot || b._stamp == stamp) continue;
                            b._stamp = stamp;
                            TestPair(a, b);
                        }
                }
            for (int k = 0; k < _oversize.Count; k++) TestPair(a, _oversize[k]);
        }
    }

    private void TestPair(Collider a, Collider b)
    {
        if (!a.isTrigger && !b.isTrigger) return;
        if (a._body == b._body) return;
        if (!LayersCollide(a, b)) return;
        if (!ShapeTests.Overlap(a._shape, b._shape)) return;
        _current.Add(Key(a._slot, b._slot));
    }

    private static ulong Key(int a, int b) =>
        a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    private void SendChanges()
    {
        _exitKeys.Clear();
        _enterKeys.Clear();
        foreach (var k in _contacts)
            if (!_current.Contains(k)) _exitKeys.Add(k);
        foreach (var k in _current)
            if (!_contacts.Contains(k)) _enterKeys.Add(k);

        for (int i = 0; i < _exitKeys.Count; i++)
        {
            var a = _slots[(int)(_exitKeys[i] >> 32)]!;
            var b = _slots[(int)(uint)_exitKeys[i]]!;
            RemoveContact(a, b);
            _pendingExits.Add((a, b));
        }
        SendPendingExits();

        for (int i = 0; i < _enterKeys.Count; i++)
        {
            ulong key = _enterKeys[i];
            var a = _slots[(int)(key >> 32)];
            var b = _slots[(int)(uint)key];
            // A handler earlier in this batch may have switched one side off (or off and on again).
            if (a == null || b == null || !a._registered || !b._registered || _contacts.Contains(key)) continue;
            AddContact(a, b, key);
            Send(a, b, enter: true);
            SendPendingExits();
        }
    }

    /// <summary>Exits queued by switching colliders off, and by handlers of this batch, go out before any later enter.</summary>
    private void SendPendingExits()
    {
        while (_pendingExits.Count > 0)
        {
            (_pendingExits, _sendingExits) = (_sendingExits, _pendingExits);
            for (int i = 0; i < _sendingExits.Count; i++) Send(_sendingExits[i].a, _sendingExits[i].b, enter: false);
            _sendingExits.Clear();
        }
    }

    private void Send(Collider a, Collider b, bool enter)
    {
        var life = _world.Lifecycle;
        var ga = a.gameObject;
        var gb = b.gameObject;
        life.DispatchTrigger(ga, b, enter);
        var ba = a._body?.gameObject;
        if (ba != null && ba != ga) life.DispatchTrigger(ba, b, enter);
        life.DispatchTrigger(gb, a, enter);
        var bb = b._body?.gameObject;
        if (bb != null && bb != gb) life.DispatchTrigger(bb, a, enter);
    }

    private void AddContact(Collider a, Collider b, ulong key)
    {
        _contacts.Add(key);
        (a._contacts ??= new List<Collider>(4)).Add(b);
        (b._contacts ??= new List<Collider>(4)).Add(a);
    }

    private void RemoveContact(Collider a, Collider b)
    {
        _contacts.Remove(Key(a._slot, b._slot));
        a._contacts?.Remove(b);
        b._contacts?.Remove(a);
    }

    /// <summary>Every zone the collider was reported in gets an exit at the next batch.</summary>
    private void EndContacts(Collider c)
    {
        var list = c._contacts;
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var other = list[i];
            _contacts.Remove(Key(c._slot, other._slot));
            other._contacts?.Remove(c);
            _pendingExits.Add((c, other));
        }
        list.Clear();
    }

    /// <summary>True when the two colliders are reported as overlapping (an enter was sent, no exit yet).</summary>
    public bool AreTouching(Collider a, Collider b) =>
        a._slot >= 0 && b._slot >= 0 && _contacts.Contains(Key(a._slot, b._slot));

    // ---- queries ------------------------------------------------------------------------------------------

    /// <summary>Colliders overlapping the sphere, written into <paramref name="results"/>; returns how many were written.</summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Include)
    {
        SyncTransforms();
        return Query(WorldShape.Sphere(center, radius), results, layerMask, triggers, includeMoving: true, any: false);
    }

    /// <summary>Colliders overlapping the box (centre, half extents, rotation); returns how many were written.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Span<Collider> results, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Include)
    {
        SyncTransforms();
        return Query(WorldShape.Box(center, rotation, halfExtents), results, layerMask, triggers, includeMoving: true, any: false);
    }

    /// <summary>Colliders overlapping the capsule from <paramref name="p0"/> to <paramref name="p1"/>; returns how many were written.</summary>
    public int OverlapCapsule(Vector3 p0, Vector3 p1, float radius, Span<Collider> results, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Include)
    {
        SyncTransforms();
        return Query(WorldShape.Capsule(p0, p1, radius), results, layerMask, triggers, includeMoving: true, any: false);
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Include)
    {
        SyncTransforms();
        return Query(WorldShape.Sphere(center, radius), default, layerMask, triggers, includeMoving: true, any: true) > 0;
    }

    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Include)
    {
        SyncTransforms();
        return Query(WorldShape.Box(center, rotation, halfExtents), default, layerMask, triggers, includeMoving: true, any: true) > 0;
    }

    public bool CheckCapsule(Vector3 p0, Vector3 p1, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Include)
    {
        SyncTransforms();
        return Query(WorldShape.Capsule(p0, p1, radius), default, layerMask, triggers, includeMoving: true, any: true) > 0;
    }

    /// <summary>Like <see cref="CheckCapsule"/> over static scenery only, without syncing (the path graph syncs once per scan).</summary>
    internal bool CheckStaticCapsule(Vector3 p0, Vector3 p1, float radius, int layerMask, QueryTriggers triggers) =>
        Query(WorldShape.Capsule(p0, p1, radius), default, layerMask, triggers, includeMoving: false, any: true) > 0;

    private static bool Accept(Collider c, int layerMask, QueryTriggers triggers) =>
        (layerMask & (1 << LayerOf(c))) != 0 && !(c.isTrigger && triggers == QueryTriggers.Ignore);

    private int Query(in WorldShape q, Span<Collider> results, int layerMask, QueryTriggers triggers, bool includeMoving, bool any)
    {
        int count = 0;
        int stamp = ++_stamp;
        _staticGrid.Range(q.bounds, out int x0, out int z0, out int x1, out int z1);
        long cells = ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1);
        if (cells > 4096)
        {
            // A query far larger than the cells: walking the statics is cheaper than the cells.
            for (int i = 0; i < _statics.Count; i++)
                if (Hit(_statics[i], q, results, ref count, layerMask, triggers, any)) return count;
        }
        else
        {
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    var list = _staticGrid.Cell(x, z);
                    if (list == null) continue;
                    for (int k = 0; k < list.Count; k++)
                    {
                        var c = list[k];
                        if (c._stamp == stamp) continue;
                        c._stamp = stamp;
                        if (Hit(c, q, results, ref count, layerMask, triggers, any)) return count;
                    }
                }
            for (int i = 0; i < _oversize.Count; i++)
                if (Hit(_oversize[i], q, results, ref count, layerMask, triggers, any)) return count;
        }
        if (includeMoving)
            for (int i = 0; i < _moving.Count; i++)
                if (Hit(_moving[i], q, results, ref count, layerMask, triggers, any)) return count;
        return count;
    }

    /// <summary>Tests one collider; true when the query is done (first hit wanted, or the buffer is full).</summary>
    private static bool Hit(Collider c, in WorldShape q, Span<Collider> results, ref int count, int layerMask, QueryTriggers triggers, bool any)
    {
        if (!Accept(c, layerMask, triggers) || !ShapeTests.Overlap(c._shape, q)) return false;
        if (any)
        {
            count = 1;
            return true;
        }
        if (count < results.Length) results[count++] = c;
        return count >= results.Length;
    }

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>. A ray starting inside a collider does not hit that collider.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Include)
    {
        SyncTransforms();
        return RaycastCore(origin, direction, out hit, maxDistance, layerMask, triggers, includeMoving: true);
    }

    /// <summary>Ray against static scenery only, without syncing.</summary>
    internal bool RaycastStatic(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggers triggers) =>
        RaycastCore(origin, direction, out hit, maxDistance, layerMask, triggers, includeMoving: false);

    private bool RaycastCore(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggers triggers, bool includeMoving)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance >= 0f)) return false;
        var dir = direction / len;
        float best = maxDistance;
        Collider? bestCollider = null;
        Vector3 bestNormal = default;
        int stamp = ++_stamp;

        if (_hasStaticExtent && ClipToBounds(_staticExtent, origin, dir, maxDistance, out float t0, out float t1))
        {
            // Walk the ground-plane cells the ray passes (Amanatides and Woo), stopping once a hit lies before the next cell.
            float size = _staticGrid.cellSize;
            var start = origin + dir * t0;
            int cx = _staticGrid.CellOf(start.X), cz = _staticGrid.CellOf(start.Z);
            int stepX = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0;
            int stepZ = dir.Z > 0 ? 1 : dir.Z < 0 ? -1 : 0;
            float tMaxX = stepX == 0 ? float.PositiveInfinity : t0 + ((cx + (stepX > 0 ? 1 : 0)) * size - start.X) / dir.X;
            float tMaxZ = stepZ == 0 ? float.PositiveInfinity : t0 + ((cz + (stepZ > 0 ? 1 : 0)) * size - start.Z) / dir.Z;
            float tDeltaX = stepX == 0 ? float.PositiveInfinity : size / MathF.Abs(dir.X);
            float tDeltaZ = stepZ == 0 ? float.PositiveInfinity : size / MathF.Abs(dir.Z);
            for (int guard = 0; guard < 1_000_000; guard++)
            {
                var list = _staticGrid.Cell(cx, cz);
                if (list != null)
                    for (int k = 0; k < list.Count; k++)
                    {
                        var c = list[k];
                        if (c._stamp == stamp) continue;
                        c._stamp = stamp;
                        RayTest(c, origin, dir, layerMask, triggers, ref best, ref bestCollider, ref bestNormal);
                    }
                float tNext = MathF.Min(tMaxX, tMaxZ);
                if (tNext > t1 || (bestCollider != null && best <= tNext)) break;
                if (tMaxX < tMaxZ) { cx += stepX; tMaxX += tDeltaX; }
                else { cz += stepZ; tMaxZ += tDeltaZ; }
            }
            for (int i = 0; i < _oversize.Count; i++)
                RayTest(_oversize[i], origin, dir, layerMask, triggers, ref best, ref bestCollider, ref bestNormal);
        }
        if (includeMoving)
            for (int i = 0; i < _moving.Count; i++)
                RayTest(_moving[i], origin, dir, layerMask, triggers, ref best, ref bestCollider, ref bestNormal);

        if (bestCollider == null) return false;
        hit = new RaycastHit { collider = bestCollider, distance = best, point = origin + dir * best, normal = bestNormal };
        return true;
    }

    private static void RayTest(Collider c, Vector3 origin, Vector3 dir, int layerMask, QueryTriggers triggers, ref float best, ref Collider? bestCollider, ref Vector3 bestNormal)
    {
        if (!Accept(c, layerMask, triggers)) return;
        if (ShapeTests.Raycast(c._shape, origin, dir, best, out float t, out var n) && (bestCollider == null || t < best))
        {
            best = t;
            bestCollider = c;
            bestNormal = n;
        }
    }

    /// <summary>The part [t0, t1] of the ray inside the box (slab test), limited to <paramref name="maxDistance"/>.</summary>
    private static bool ClipToBounds(in Bounds b, Vector3 o, Vector3 d, float maxDistance, out float t0, out float t1)
    {
        t0 = 0f;
        t1 = maxDistance;
        var min = b.min;
        var max = b.max;
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(d[i]) < 1e-12f)
            {
                if (o[i] < min[i] || o[i] > max[i]) return false;
                continue;
            }
            float inv = 1f / d[i];
            float a = (min[i] - o[i]) * inv, c = (max[i] - o[i]) * inv;
            if (a > c) (a, c) = (c, a);
            if (a > t0) t0 = a;
            if (c < t1) t1 = c;
            if (t0 > t1) return false;
        }
        return true;
    }

    private void NoteStaticChange(in Bounds b)
    {
        if (_staticChanges.Count == MaxStaticChanges)
        {
            const int drop = MaxStaticChanges / 2;
            _staticChanges.RemoveRange(0, drop);
            _staticChangeBase += drop;
        }
        _staticChanges.Add(b);
    }

    /// <summary>The number of static changes noted since the world began (a reader's bookmark).</summary>
    internal long staticChangeSerial => _staticChangeBase + _staticChanges.Count;

    /// <summary>
    /// Adds the bounds of every static change noted from <paramref name="since"/> on (old and new places of what
    /// moved); false when some of them are no longer kept, so the reader must treat everything as changed.
    /// Call <see cref="SyncTransforms"/> first so moves made since the last step are noted.
    /// </summary>
    internal bool StaticChangesSince(long since, List<Bounds> into)
    {
        if (since < _staticChangeBase) return false;
        for (long i = since - _staticChangeBase; i < _staticChanges.Count; i++) into.Add(_staticChanges[(int)i]);
        return true;
    }

    /// <summary>Static colliders registered now (the path graph reads the floors from them).</summary>
    internal List<Collider> staticColliders => _statics;
}
