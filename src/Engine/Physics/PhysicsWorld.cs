using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// 2D physics in fixed steps of scaled time: bodies integrate, overlapping volumes are found by
/// sort and sweep along x, and each overlap sends exactly one entered and one left (triggers)
/// or one contact begun (solids, when a body is involved). Solid volumes push dynamic bodies out.
/// Volumes of sleeping trees (<see cref="SleepWhenFar"/>) stay out of the sweep, their overlaps
/// held as they were, so a step costs what is awake. Volumes on layers that ignore each other
/// (many notes close together, say) never pair: a volume on a crowd layer (one that meets neither
/// itself nor any other crowd layer) looks past its crowd to the few others in its reach, and the
/// bounds of volumes that have not moved are kept from the step before, so a crowd at rest costs a
/// step little more than walking it.
/// </summary>
public sealed class PhysicsWorld
{
    public const int LayerCount = 32;
    const int MaxStepsPerFrame = 10;
    const float ContactSkin = 0.005f;

    enum EventKind { Entered, Left, Contact }

    readonly Runtime runtime;
    // The sweep: sorted by left edge as of the last step, with holes (null) where volumes left
    // since and those that joined since at the end; each step settles both into the order at once.
    List<BoxCollider?> proxies = new();
    List<BoxCollider?> settling = new();
    int settled;
    int holes;
    BoxCollider[] joiners = new BoxCollider[64];
    readonly List<RigidBody> bodies = new();
    readonly Dictionary<long, OverlapPair> pairs = new();
    readonly List<OverlapPair> live = new();
    readonly List<(BoxCollider A, BoxCollider B, EventKind Kind, Vector2 Normal)> events = new();
    readonly Stack<OverlapPair> freePairs = new();
    Bounds[] bounds = new Bounds[64];
    // Places in the sorted sweep of the volumes not on a crowd layer, in order.
    int[] mixers = new int[64];
    BoxCollider?[] byId = new BoxCollider?[64];
    readonly Stack<int> freeIds = new();
    // Bit b of meets[a]: volumes on layers a and b pair up. Every layer meets every other at first.
    readonly uint[] meets = Enumerable.Repeat(uint.MaxValue, LayerCount).ToArray();
    // Bit l: layer l is a crowd layer, meeting neither itself nor another crowd layer.
    uint crowds;
    int nextId;
    long stamp;
    double accumulator;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Test every pair instead of sorting and sweeping (a reference for tests and benchmarks).</summary>
    public bool AllPairs { get; set; }

    /// <summary>Volumes in the sweep (sleeping ones are not).</summary>
    public int VolumeCount => proxies.Count - holes;

    public int OverlapCount => pairs.Count;

    /// <summary>
    /// Volumes on layers <paramref name="a"/> and <paramref name="b"/> (the same one, or two) no
    /// longer meet: from the next step on they pass through each other unseen, and those that
    /// overlap now part.
    /// </summary>
    public void IgnoreLayers(int a, int b)
    {
        if ((uint)a >= LayerCount || (uint)b >= LayerCount) throw new ArgumentOutOfRangeException(a < 0 || a >= LayerCount ? nameof(a) : nameof(b));
        meets[a] &= ~(1u << b);
        meets[b] &= ~(1u << a);
        FindCrowds();
    }

    /// <summary>Layers that meet no crowd layer, themselves included, join the crowds one by one.</summary>
    void FindCrowds()
    {
        crowds = 0;
        for (int l = 0; l < LayerCount; l++)
            if ((meets[l] & (crowds | (1u << l))) == 0) crowds |= 1u << l;
    }

    bool InCrowd(BoxCollider c) => (crowds & (1u << c.Layer)) != 0;

    bool Meet(BoxCollider a, BoxCollider b) => (meets[a.Layer] & (1u << b.Layer)) != 0;

    internal void Register(BoxCollider c)
    {
        if (c.Id >= 0) return;
        c.Id = freeIds.Count > 0 ? freeIds.Pop() : nextId++;
        if (c.Id >= byId.Length)
        {
            Array.Resize(ref byId, byId.Length * 2);
            // Room for every volume there is, asleep or awake: a step never grows it when many wake at once.
            bounds = new Bounds[byId.Length];
            mixers = new int[byId.Length];
            joiners = new BoxCollider[byId.Length];
            proxies.EnsureCapacity(byId.Length);
            settling.EnsureCapacity(byId.Length);
            freeIds.EnsureCapacity(byId.Length);
        }
        byId[c.Id] = c;
        if (!c.Owner.Dormant && !c.HeldOut) JoinSweep(c);
    }

    internal void Unregister(BoxCollider c)
    {
        if (c.Id < 0) return;
        LeaveSweep(c);

        // The overlaps of a volume that leaves end now, and the other side hears of it.
        while (c.FirstPair is { } pair)
        {
            End(pair);
            if (pair.Trigger) Send(pair.Other(c), c, EventKind.Left, default);
            freePairs.Push(pair);
        }
        byId[c.Id] = null;
        freeIds.Push(c.Id);
        c.Id = -1;
    }

    /// <summary>
    /// A sleeping volume leaves the sweep but keeps its overlaps as they were: nothing enters or
    /// leaves while it sleeps, and on waking the next step finds what has changed.
    /// </summary>
    internal void Sleep(BoxCollider c)
    {
        LeaveSweep(c);
        for (var pair = c.FirstPair; pair is not null; pair = pair.NextOf(c)) SetLive(pair, false);
    }

    internal void Wake(BoxCollider c)
    {
        if (c.Id < 0) return;
        JoinSweep(c);
        for (var pair = c.FirstPair; pair is not null; pair = pair.NextOf(c))
            if (pair.Other(c).ProxyIndex >= 0)
            {
                pair.Stamp = stamp; // tested again from the next step on
                SetLive(pair, true);
            }
    }

    void SetLive(OverlapPair pair, bool isLive)
    {
        if (isLive == pair.LiveSlot >= 0) return;
        if (isLive)
        {
            pair.LiveSlot = live.Count;
            live.Add(pair);
            return;
        }
        SlotList.RemoveAt(live, pair.LiveSlot, static (moved, slot) => moved.LiveSlot = slot);
        pair.LiveSlot = -1;
    }

    /// <summary>Forgets an overlap: out of the table, the live list and both volumes' lists.</summary>
    void End(OverlapPair pair)
    {
        pairs.Remove(pair.Key);
        SetLive(pair, false);
        pair.Unlink();
    }

    void JoinSweep(BoxCollider c)
    {
        if (c.ProxyIndex >= 0) return;
        c.ForgetBounds();
        c.ProxyIndex = proxies.Count;
        proxies.Add(c);
    }

    void LeaveSweep(BoxCollider c)
    {
        if (c.ProxyIndex < 0) return;
        // A hole, not a swap: the last volume moved into its place would have to be sorted back across the whole sweep.
        proxies[c.ProxyIndex] = null;
        holes++;
        c.ProxyIndex = -1;
    }

    internal void Register(RigidBody b)
    {
        if (!bodies.Contains(b)) bodies.Add(b);
        foreach (var c in b.Owner.ComponentList)
            if (c is BoxCollider box) box.Body = b;
    }

    internal void Unregister(RigidBody b)
    {
        bodies.Remove(b);
        foreach (var c in b.Owner.ComponentList)
            if (c is BoxCollider box && box.Body == b) box.Body = null;
    }

    /// <summary>Runs as many fixed steps as the frame's scaled time covers.</summary>
    internal void Simulate(float scaledDelta)
    {
        float step = runtime.Time.FixedDeltaTime;
        accumulator += scaledDelta;
        int n = 0;
        while (accumulator >= step - 1e-9 && n < MaxStepsPerFrame)
        {
            accumulator -= step;
            Step(step);
            n++;
        }
        if (n == MaxStepsPerFrame) accumulator = 0; // fell too far behind: drop the rest rather than spiral
    }

    /// <summary>One physics step: integrate, find overlaps, resolve solids, send the events.</summary>
    public void Step(float dt)
    {
        CurrentStep = dt;
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].IsActiveAndEnabled && !bodies[i].Owner.Dormant) bodies[i].Integrate(Gravity, dt);

        stamp++;
        if (AllPairs) FindAllPairs(); else SweepPairs();
        EndStalePairs();
        Dispatch();
    }

    /// <summary>Length of the physics step being run, for handlers that scale forces by it.</summary>
    public float CurrentStep { get; private set; }

    void SweepPairs()
    {
        // Insertion sort by left edge: the order barely changes between steps, so this is near linear.
        int n = Settle();
        for (int i = 1; i < n; i++)
        {
            var c = proxies[i]!;
            var b = bounds[i];
            int j = i - 1;
            while (j >= 0 && bounds[j].Min.X > b.Min.X)
            {
                proxies[j + 1] = proxies[j];
                bounds[j + 1] = bounds[j];
                proxies[j + 1]!.ProxyIndex = j + 1;
                j--;
            }
            proxies[j + 1] = c;
            bounds[j + 1] = b;
            c.ProxyIndex = j + 1;
        }
        int mixerCount = 0;
        for (int i = 0; i < n; i++)
            if (!InCrowd(proxies[i]!)) mixers[mixerCount++] = i;
        // The same pairs in the same order as looking at every volume further on: a crowd volume
        // skips the others of its crowd, which it never meets.
        int nextMixer = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly var bi = ref bounds[i];
            var a = proxies[i]!;
            float reach = bi.Max.X + ContactSkin;
            if (nextMixer < mixerCount && mixers[nextMixer] == i) nextMixer++;
            if (InCrowd(a))
            {
                for (int m = nextMixer; m < mixerCount && bounds[mixers[m]].Min.X <= reach; m++)
                {
                    int j = mixers[m];
                    var b = proxies[j]!;
                    if (bi.Overlaps(bounds[j], ContactSkin) && Meet(a, b)) Consider(a, b, bi, bounds[j]);
                }
                continue;
            }
            // Those in reach along x but beside it (other lanes) go no further than the bounds test.
            for (int j = i + 1; j < n && bounds[j].Min.X <= reach; j++)
                if (bi.Overlaps(bounds[j], ContactSkin) && Meet(a, proxies[j]!)) Consider(a, proxies[j]!, bi, bounds[j]);
        }
    }

    /// <summary>
    /// Closes the holes and merges the volumes that joined since the last step into the order by
    /// their left edges, in one pass that also takes every volume's bounds; returns the count.
    /// </summary>
    int Settle()
    {
        if (holes == 0 && settled == proxies.Count)
        {
            for (int i = 0; i < proxies.Count; i++) bounds[i] = proxies[i]!.CurrentBounds;
            return proxies.Count;
        }
        // The joiners by their left edges (few at a time), each after the settled ones as far left.
        int k = 0;
        for (int i = settled; i < proxies.Count; i++)
        {
            if (proxies[i] is not { } c) continue;
            float x = c.CurrentBounds.Min.X;
            int at = k++;
            for (; at > 0 && joiners[at - 1].CurrentBounds.Min.X > x; at--) joiners[at] = joiners[at - 1];
            joiners[at] = c;
        }
        settling.Clear();
        int next = 0;
        for (int i = 0; i < settled; i++)
        {
            if (proxies[i] is not { } c) continue;
            var b = c.CurrentBounds;
            while (next < k && joiners[next].CurrentBounds.Min.X < b.Min.X) Place(joiners[next++]);
            Place(c);
        }
        while (next < k) Place(joiners[next++]);
        Array.Clear(joiners, 0, k);
        (proxies, settling) = (settling, proxies);
        settling.Clear();
        settled = proxies.Count;
        holes = 0;
        return proxies.Count;
    }

    void Place(BoxCollider c)
    {
        c.ProxyIndex = settling.Count;
        bounds[settling.Count] = c.CurrentBounds;
        settling.Add(c);
    }

    /// <summary>The plain reference: every pair's bounds first, the rest only for pairs that touch.</summary>
    void FindAllPairs()
    {
        int n = Settle();
        for (int i = 0; i < n; i++)
        {
            ref readonly var bi = ref bounds[i];
            var a = proxies[i]!;
            for (int j = i + 1; j < n; j++)
                if (bi.Overlaps(bounds[j], ContactSkin) && Meet(a, proxies[j]!)) Consider(a, proxies[j]!, bi, bounds[j]);
        }
    }

    void Consider(BoxCollider a, BoxCollider b, in Bounds ba, in Bounds bb)
    {
        if (a.Owner == b.Owner || !a.Enabled || !b.Enabled) return;
        bool trigger = a.IsTrigger || b.IsTrigger;
        if (!trigger && a.Body is null && b.Body is null) return; // two fixed solids never meet
        if (!ba.Overlaps(bb, trigger ? 0 : ContactSkin)) return;

        long key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
        var normal = trigger ? Vector2.Zero : Resolve(a, b, ba, bb);
        if (pairs.TryGetValue(key, out var pair))
        {
            pair.Stamp = stamp;
            return;
        }
        if (freePairs.Count == 0) GrowPairPool();
        pair = freePairs.Pop();
        pair.A = a;
        pair.B = b;
        pair.Key = key;
        pair.Trigger = trigger;
        pair.Stamp = stamp;
        pairs[key] = pair;
        pair.Link();
        SetLive(pair, true);
        events.Add((a, b, trigger ? EventKind.Entered : EventKind.Contact, normal));
    }

    /// <summary>
    /// More overlaps at once than ever before: the pool doubles, so a level whose busiest stretch
    /// comes late allocates a few times, not at every new overlap.
    /// </summary>
    void GrowPairPool()
    {
        int more = Math.Max(16, pairs.Count);
        pairs.EnsureCapacity(pairs.Count + more);
        freePairs.EnsureCapacity(pairs.Count + more);
        live.EnsureCapacity(pairs.Count + more);
        for (int i = 0; i < more; i++) freePairs.Push(new OverlapPair());
    }

    /// <summary>
    /// Pushes the dynamic side(s) of two overlapping solids apart along the shallower axis and
    /// returns the contact normal, pointing from b towards a.
    /// </summary>
    static Vector2 Resolve(BoxCollider a, BoxCollider b, in Bounds ba, in Bounds bb)
    {
        float px = MathF.Min(ba.Max.X, bb.Max.X) - MathF.Max(ba.Min.X, bb.Min.X);
        float py = MathF.Min(ba.Max.Y, bb.Max.Y) - MathF.Max(ba.Min.Y, bb.Min.Y);
        var d = bb.Center - ba.Center;
        var normal = px < py ? new Vector2(d.X > 0 ? -1 : 1, 0) : new Vector2(0, d.Y > 0 ? -1 : 1);
        float depth = MathF.Max(0, MathF.Min(px, py));
        bool moveA = a.Body is { BodyType: BodyType.Dynamic }, moveB = b.Body is { BodyType: BodyType.Dynamic };
        if (depth > 0 && (moveA || moveB))
        {
            float share = moveA && moveB ? 0.5f : 1f;
            if (moveA) PushOut(a.Body!, normal, depth * share);
            if (moveB) PushOut(b.Body!, -normal, depth * share);
        }
        return normal;
    }

    static void PushOut(RigidBody body, Vector2 normal, float depth)
    {
        body.Transform.Position += new Vector3(normal * depth, 0);
        float into = Vector2.Dot(body.Velocity, normal);
        if (into < 0) body.Velocity -= normal * into;
    }

    /// <summary>Live pairs the sweep did not meet this step have parted (pairs with a sleeping volume wait).</summary>
    void EndStalePairs()
    {
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var pair = live[i];
            if (pair.Stamp == stamp) continue;
            End(pair);
            if (pair.Trigger) events.Add((pair.A, pair.B, EventKind.Left, default));
            freePairs.Push(pair);
        }
    }

    void Dispatch()
    {
        // Handlers may add or remove volumes; the list of this step's events stays as it was.
        int n = events.Count;
        for (int i = 0; i < n; i++)
        {
            var (a, b, kind, normal) = events[i];
            // A volume switched off by an earlier handler of this step no longer enters anything.
            if (kind != EventKind.Left && (a.ProxyIndex < 0 || b.ProxyIndex < 0)) continue;
            Send(a, b, kind, normal);
            Send(b, a, kind, -normal);
        }
        events.RemoveRange(0, n);
    }

    void Send(BoxCollider to, BoxCollider other, EventKind kind, Vector2 normal)
    {
        var list = to.Owner.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Created || (c.IsRemoved && kind != EventKind.Left)) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.Entered: c.OnTriggerEntered(other); break;
                    case EventKind.Left: c.OnTriggerLeft(other); break;
                    default: c.OnContactBegun(new Contact(to, other, normal)); break;
                }
            }
            catch (Exception e)
            {
                runtime.Log.Exception($"{kind} handler of {c.GetType().Name} on '{c.Owner.Name}' failed", e);
            }
        }
    }
}
