using Engine;

namespace Game;

/// <summary>
/// Who hears a shot: the soldiers of each side kept in a grid of cells as wide as the longest
/// hearing range, so a shot asks only the soldiers in the nine cells round it instead of every
/// soldier of the side. The grid is rebuilt at the first shot of a frame (and after a soldier
/// jumps), so it holds where everyone stands this frame. One listener per event on the scene's
/// bus hands each shot to the soldiers the grid finds; their own tests (range, state, life) stay theirs.
/// </summary>
internal sealed class SoldierHearing
{
    internal static SoldierHearing? _current;

    private readonly EventManager _bus;
    // every soldier hears the player's shots (each tests its own tag); each side hears its own side's
    private readonly Side _all = new(), _bots = new(), _enemies = new();
    private readonly Stack<List<SolderBot>> _lists = new();

    private SoldierHearing(EventManager bus)
    {
        _bus = bus;
        EventManager.StartListening(SolderBot.EventPlayerShoot, _ => HeardPlayer(), bus);
        EventManager.StartListening(SolderBot.EventBotNearShoot, data => Heard(_bots, data), bus);
        EventManager.StartListening(SolderBot.EventBotEnemyNearShoot, data => Heard(_enemies, data), bus);
    }

    /// <summary>A soldier starts listening: to the player's shots, and to its side's shots by the tag it has now.</summary>
    public static void Join(SolderBot soldier)
    {
        var bus = EventManager.instance;
        if (!bus) return;
        if (_current == null || !ReferenceEquals(_current._bus, bus)) _current = new SoldierHearing(bus!);
        _current._all.Members.Add(soldier);
        if (soldier.GameObject.Tag == CharacterTags.Bot) _current._bots.Members.Add(soldier);
        if (soldier.GameObject.Tag == CharacterTags.BotEnemy) _current._enemies.Members.Add(soldier);
        Moved();
    }

    /// <summary>A soldier was put somewhere else: the grids are rebuilt before the next shot.</summary>
    public static void Moved()
    {
        if (_current == null) return;
        _current._all.Dirty = _current._bots.Dirty = _current._enemies.Dirty = true;
    }

    private void HeardPlayer()
    {
        var player = Kivamet._FPSController;
        if (!player) return;
        var hearers = Rent();
        _all.Near(player!.Transform.Position, hearers);
        foreach (var s in hearers) if (s) s.HeardPlayer(null);
        _lists.Push(hearers);
    }

    private void Heard(Side side, object? data)
    {
        if (data is not FriendBotShoot shot || !shot._Me) return;
        var hearers = Rent();
        side.Near(shot._Me!.Transform.Position, hearers);
        foreach (var s in hearers) if (s) s.HeardFriend(data);
        _lists.Push(hearers);
    }

    // a hearer's handler may raise another shot; each answer walks a list of its own
    private List<SolderBot> Rent() => _lists.Count > 0 ? _lists.Pop() : new List<SolderBot>();

    private sealed class Side
    {
        public readonly List<SolderBot> Members = new();
        public bool Dirty = true;
        private int _builtFrame = int.MinValue;
        private float _cell = 1f;
        // hashed cells: the first member of each bucket, then the next member of the same bucket
        private int[] _head = Array.Empty<int>();
        private int[] _next = Array.Empty<int>();
        private int[] _cx = Array.Empty<int>(), _cz = Array.Empty<int>();
        private SolderBot[] _placed = Array.Empty<SolderBot>();
        private void Build()
        {
            _builtFrame = World.Current.FrameCount;
            Dirty = false;
            Members.RemoveAll(s => !s);
            int n = Members.Count;
            float range = 1f;
            for (int i = 0; i < n; i++)
                if (Members[i]._HearShoot > range && float.IsFinite(Members[i]._HearShoot)) range = Members[i]._HearShoot;
            for (int i = 0; i < n; i++)
                if (!float.IsFinite(Members[i]._HearShoot)) range = float.MaxValue;
            _cell = range;
            int buckets = 16;
            while (buckets < n * 2) buckets <<= 1;
            if (_head.Length != buckets) _head = new int[buckets];
            Array.Fill(_head, -1);
            if (_next.Length < n) { _next = new int[n]; _cx = new int[n]; _cz = new int[n]; _placed = new SolderBot[n]; }
            for (int i = 0; i < n; i++)
            {
                var s = Members[i];
                var p = s.Transform.Position;
                int cx = Cell(p.X), cz = Cell(p.Z);
                _placed[i] = s; _cx[i] = cx; _cz[i] = cz;
                int b = Bucket(cx, cz);
                _next[i] = _head[b];
                _head[b] = i;
            }
        }

        private int Cell(float v)
        {
            float c = MathF.Floor(v / _cell);
            return float.IsNaN(c) ? 0 : (int)Math.Clamp(c, -1e9f, 1e9f);
        }

        private int Bucket(int cx, int cz) => (int)((uint)(cx * 73856093 ^ cz * 19349663) & (uint)(_head.Length - 1));

        /// <summary>The members in the nine cells round a point: everyone who can be within hearing range of it.</summary>
        public void Near(Vector3 at, List<SolderBot> found)
        {
            if (Dirty || _builtFrame != World.Current.FrameCount) Build();
            found.Clear();
            int x = Cell(at.X), z = Cell(at.Z);
            for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int cx = x + dx, cz = z + dz;
                for (int i = _head[Bucket(cx, cz)]; i >= 0; i = _next[i])
                    if (_cx[i] == cx && _cz[i] == cz) found.Add(_placed[i]);
            }
        }
    }
}
