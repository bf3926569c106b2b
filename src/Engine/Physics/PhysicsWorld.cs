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
/// bounds of volumes that have not moved are kept from the step before. A crowd volume that stays
/// where it was for a step rests: it leaves the sweep for an index sorted the same way, which a
/// step reads only within the reach of the other volumes, until it moves or changes. A step then
/// costs what moves and what lies near it, however many volumes rest.
/// </summary>
public sealed class PhysicsWorld
{
    public const int LayerCount = 32;
    const int MaxStepsPerFrame = 10;
    const float ContactSkin = 0.005f;
    // Wider crowd volumes (a long hold's span) stay in the sweep: resting, they would widen every look into the index.
    const float RestingWidthLimit = 4f;
    const int StillStepsToRest = 2;

    enum EventKind { Entered, Left, Contact }

    readonly Runtime runtime;
    // The sweep: sorted by left edge as of the last step, with holes (null) where volumes left
    // since and those that joined since at the end; each step settles both into the order at once.
    List<BoxCollider?> proxies = new();
    List<BoxCollider?> settling = new();
    int settled;
    int holes;
    BoxCollider[] joiners = new BoxCollider[64];
    // Crowd volumes at rest, sorted by their left edges (ties in the order they came to rest), and the widest of them.
    readonly List<BoxCollider> resting = new();
    float restingWidest;
    // A step's sweep: the moving volumes and the resting ones in their reach, merged by left edge.
    BoxCollider[] swept = new BoxCollider[64];
    Bounds[] sweptBounds = new Bounds[64];
    // The stretches of the resting index a step reads, as index ranges.
    int[] windowStarts = new int[64], windowEnds = new int[64];
    int windows;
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

    /// <summary>Volumes in the physics, moving or at rest (sleeping ones are not).</summary>
    public int VolumeCount => proxies.Count - holes + resting.Count;

    /// <summary>Crowd volumes at rest, read by a step only near the others.</summary>
    public int RestingCount => resting.Count;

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
        // The crowds changed: every resting volume is swept again until it has rested anew.
        for (int i = resting.Count - 1; i >= 0; i--) Unrest(resting[i]);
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
            swept = new BoxCollider[byId.Length];
            sweptBounds = new Bounds[byId.Length];
            windowStarts = new int[byId.Length];
            windowEnds = new int[byId.Length];
            resting.Capacity = Math.Max(resting.Capacity, byId.Length);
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
            if (pair.Other(c).InSweep)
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
        if (c.InSweep) return;
        c.ForgetBounds();
        c.SweptBefore = false;
        c.ProxyIndex = proxies.Count;
        proxies.Add(c);
    }

    void LeaveSweep(BoxCollider c)
    {
        if (c.Resting)
        {
            LeaveRest(c);
            return;
        }
        if (c.ProxyIndex < 0) return;
        // A hole, not a swap: the last volume moved into its place would have to be sorted back across the whole sweep.
        proxies[c.ProxyIndex] = null;
        holes++;
        c.ProxyIndex = -1;
    }

    /// <summary>A crowd volume that has not moved for a step goes to rest, after those at rest as far left.</summary>
    void Rest(BoxCollider c, in Bounds b)
    {
        proxies[c.ProxyIndex] = null;
        holes++;
        c.ProxyIndex = -1;
        int lo = 0, hi = resting.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (resting[mid].RestBounds.Min.X <= b.Min.X) lo = mid + 1; else hi = mid;
        }
        resting.Insert(lo, c);
        c.RestBounds = b;
        c.Resting = true;
        c.Transform.RestingVolumes++;
        restingWidest = Math.Max(restingWidest, b.Max.X - b.Min.X);
    }

    void LeaveRest(BoxCollider c)
    {
        int at = FirstRestingFrom(c.RestBounds.Min.X);
        while (at < resting.Count && resting[at] != c) at++;
        if (at == resting.Count) at = resting.IndexOf(c); // an edge that compares with nothing (not a number)
        resting.RemoveAt(at);
        c.Resting = false;
        c.Transform.RestingVolumes--;
        if (resting.Count == 0) restingWidest = 0;
    }

    /// <summary>A resting volume moved or changed: it is swept again, as a volume that joins.</summary>
    internal void Unrest(BoxCollider c)
    {
        if (!c.Resting) return;
        LeaveRest(c);
        JoinSweep(c);
    }

    int FirstRestingFrom(float x)
    {
        int lo = 0, hi = resting.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (resting[mid].RestBounds.Min.X < x) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    /// <summary>An object's transform, or one above it, changed: its resting volumes are swept again.</summary>
    internal void Moved(SceneObject o)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is BoxCollider { Resting: true } box) Unrest(box);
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
        int moving = SortMoving();
        int n = Gather(moving, everyResting: false);
        int mixerCount = 0;
        for (int i = 0; i < n; i++)
            if (!InCrowd(swept[i])) mixers[mixerCount++] = i;
        // The same pairs in the same order as looking at every volume further on: a crowd volume
        // skips the others of its crowd, which it never meets.
        int nextMixer = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly var bi = ref sweptBounds[i];
            var a = swept[i];
            float reach = bi.Max.X + ContactSkin;
            if (nextMixer < mixerCount && mixers[nextMixer] == i) nextMixer++;
            if (InCrowd(a))
            {
                for (int m = nextMixer; m < mixerCount && sweptBounds[mixers[m]].Min.X <= reach; m++)
                {
                    int j = mixers[m];
                    var b = swept[j];
                    if (bi.Overlaps(sweptBounds[j], ContactSkin) && Meet(a, b)) Consider(a, b, bi, sweptBounds[j]);
                }
                continue;
            }
            // Those in reach along x but beside it (other lanes) go no further than the bounds test.
            for (int j = i + 1; j < n && sweptBounds[j].Min.X <= reach; j++)
                if (bi.Overlaps(sweptBounds[j], ContactSkin) && Meet(a, swept[j])) Consider(a, swept[j], bi, sweptBounds[j]);
        }
        RestStill(moving);
    }

    /// <summary>Settles the moving volumes and sorts them by left edge: the order barely changes between steps, so this is near linear.</summary>
    int SortMoving()
    {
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
        return n;
    }

    /// <summary>
    /// Merges the moving volumes with the resting ones by left edge, a resting one first of two as
    /// far left; returns the count. Only the resting ones that can reach, or be reached by, a
    /// moving volume not in a crowd are taken (unless <paramref name="everyResting"/>): no others
    /// can meet anything, and leaving them out keeps the order of the rest.
    /// </summary>
    int Gather(int moving, bool everyResting)
    {
        windows = 0;
        if (everyResting && resting.Count > 0) (windowStarts[0], windowEnds[0], windows) = (0, resting.Count, 1);
        else if (resting.Count > 0)
            for (int i = 0; i < moving; i++)
            {
                if (InCrowd(proxies[i]!)) continue;
                ref readonly var b = ref bounds[i];
                // From its left edge less the widest resting volume to its right edge, each with the skin and a little for rounding.
                int start = FirstRestingFrom(b.Min.X - restingWidest - 2 * ContactSkin);
                int end = FirstRestingFrom(b.Max.X + 2 * ContactSkin);
                while (end < resting.Count && resting[end].RestBounds.Min.X <= b.Max.X + 2 * ContactSkin) end++;
                if (start >= end) continue;
                // In sweep order the windows start further right one after another: each joins the last when they touch.
                if (windows > 0 && start <= windowEnds[windows - 1]) windowEnds[windows - 1] = Math.Max(windowEnds[windows - 1], end);
                else (windowStarts[windows], windowEnds[windows], windows) = (start, end, windows + 1);
            }

        int n = 0, w = 0, r = windows > 0 ? windowStarts[0] : 0;
        for (int i = 0; i < moving; i++)
        {
            ref readonly var b = ref bounds[i];
            while (w < windows && resting[r].RestBounds.Min.X <= b.Min.X) TakeResting(ref r, ref w, ref n);
            swept[n] = proxies[i]!;
            sweptBounds[n++] = b;
        }
        while (w < windows) TakeResting(ref r, ref w, ref n);
        return n;
    }

    void TakeResting(ref int r, ref int w, ref int n)
    {
        var c = resting[r];
        swept[n] = c;
        sweptBounds[n++] = c.RestBounds;
        if (++r == windowEnds[w] && ++w < windows) r = windowStarts[w];
    }

    /// <summary>
    /// Crowd volumes that kept their bounds for the last steps go to rest. Two steps still, not
    /// one: a volume that changes every frame (a note breaking apart) is still between the two
    /// steps of a frame, and would only go to rest to be swept again at once.
    /// </summary>
    void RestStill(int moving)
    {
        for (int i = 0; i < moving; i++)
        {
            var c = proxies[i]!;
            if (!InCrowd(c)) continue;
            var b = c.CurrentBounds; // pushed by a contact this step, it has moved
            c.StillSteps = c.SweptBefore && b == c.LastSwept ? c.StillSteps + 1 : 0;
            (c.LastSwept, c.SweptBefore) = (b, true);
            if (c.StillSteps >= StillStepsToRest && b.Max.X - b.Min.X <= RestingWidthLimit) Rest(c, b);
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

    /// <summary>The plain reference: every pair's bounds first, the rest only for pairs that touch, in the sweep's order.</summary>
    void FindAllPairs()
    {
        int moving = SortMoving();
        int n = Gather(moving, everyResting: true);
        for (int i = 0; i < n; i++)
        {
            ref readonly var bi = ref sweptBounds[i];
            var a = swept[i];
            for (int j = i + 1; j < n; j++)
                if (bi.Overlaps(sweptBounds[j], ContactSkin) && Meet(a, swept[j])) Consider(a, swept[j], bi, sweptBounds[j]);
        }
        RestStill(moving);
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
            if (kind != EventKind.Left && (!a.InSweep || !b.InSweep)) continue;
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
