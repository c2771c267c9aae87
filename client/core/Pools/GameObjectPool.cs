using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;

namespace Quarn.Client.Core.Pools;

/// <summary>
/// Deactivated copies of one template, kept in a flat stack so that taking and returning allocate nothing.
/// The template is a factory: every copy is a fresh object tree built by it.
/// </summary>
public sealed class GameObjectPool
{
    /// <summary>The starting and smallest capacity of the store.</summary>
    public const int MinCapacity = 32;

    private readonly Func<SceneObject> _template;
    private readonly FrameTime _time;

    // A rented object carries this mark until it comes back, so a return knows it without a set lookup; a clear
    // swaps the mark, forgetting every rental out at the time.
    private object _rentMark = new();
    private int _rentedCount;

    // The store never gives memory back when its capacity halves: the slots above the count are empty anyway,
    // and keeping them lets a pool that is drained and refilled every frame run without allocating.
    private StoredObject[] _objects = new StoredObject[MinCapacity];
    private int _capacity = MinCapacity;
    private int _count;

    public GameObjectPool(FrameTime time, Func<SceneObject> template, PoolConfiguration? configuration = null, Type? poolType = null)
    {
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(template);
        _time = time;
        _template = template;
        Configuration = configuration;
        PoolType = poolType;
        CreateMinObjects();
    }

    /// <summary>The key under which the pool's configuration is looked up.</summary>
    public Type? PoolType { get; }

    public PoolConfiguration? Configuration { get; }

    /// <summary>The current map's row for <see cref="PoolType"/>, when the map has one.</summary>
    public PoolConfiguration? ConfigurationOverride { get; set; }

    public PoolConfiguration? ConfigurationToUse => ConfigurationOverride ?? Configuration;

    public int MinCount => ConfigurationToUse?.MinCount ?? 0;

    public int MaxRented => ConfigurationToUse?.MaxRented ?? int.MaxValue;

    /// <summary>Objects stored, ready to be taken.</summary>
    public int Count => _count;

    public int Capacity => _capacity;

    /// <summary>Objects taken with <see cref="TryGet"/> and not yet returned.</summary>
    public int RentedCount => _rentedCount;

    /// <summary>An activated object: the last one stored, or a new copy. Never refused, not counted as rented.</summary>
    public SceneObject Get()
    {
        var obj = Take();
        obj.SetActive(true);
        return obj;
    }

    /// <summary>
    /// Like <see cref="Get"/> but counted as rented; refused while <see cref="MaxRented"/> objects are out,
    /// unless <paramref name="ignoreMax"/>. False also when the object taken no longer exists.
    /// </summary>
    public bool TryGet(out SceneObject obj, bool ignoreMax = false)
    {
        if (!ignoreMax && _rentedCount >= MaxRented)
        {
            obj = null!;
            return false;
        }
        obj = Take();
        obj.SetActive(true);
        if (obj.PoolMark != _rentMark)
        {
            obj.PoolMark = _rentMark;
            _rentedCount++;
        }
        return !obj.IsDestroyed;
    }

    /// <summary>Deactivates and stores the object, with the time it came back.</summary>
    public void Return(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.SetActive(false);
        if (_count == _capacity)
        {
            _capacity *= 2;
            if (_objects.Length < _capacity)
            {
                Array.Resize(ref _objects, _capacity);
            }
        }
        _objects[_count++] = new StoredObject(obj, (float)_time.Time);
        if (obj.PoolMark == _rentMark)
        {
            obj.PoolMark = null;
            _rentedCount--;
        }
    }

    /// <summary>A new copy of the template, not stored.</summary>
    public SceneObject Create() => _template();

    /// <summary>Adds <see cref="MinCount"/> new stored copies, whatever the store holds already.</summary>
    public void CreateMinObjects()
    {
        if (ConfigurationToUse == null)
        {
            return;
        }
        int n = MinCount;
        for (int i = 0; i < n; i++)
        {
            Return(Create());
        }
    }

    /// <summary>
    /// Destroys up to <paramref name="maxRemove"/> of the longest-idle objects that have waited more than
    /// <paramref name="maxTimeDif"/> seconds, keeping <see cref="MinCount"/>; returns how many went.
    /// </summary>
    public int Trim(float maxTimeDif, int maxRemove)
    {
        if (maxRemove <= 0)
        {
            return 0;
        }
        int removable = _count - MinCount;
        if (removable < 1 || _count < 1)
        {
            return 0;
        }
        float oldest = (float)_time.Time - maxTimeDif;
        int limit = Math.Min(maxRemove, removable);
        int n = 0;
        while (n < limit && _objects[n].Time < oldest)
        {
            var obj = _objects[n].Object;
            if (!obj.IsDestroyed)
            {
                obj.Destroy();
            }
            n++;
        }
        if (n > 0)
        {
            Array.Copy(_objects, n, _objects, 0, _count - n);
            Array.Clear(_objects, _count - n, n);
            _count -= n;
            Shrink();
        }
        return n;
    }

    /// <summary>Destroys every stored object, forgets the rented ones (they are not destroyed) and refills.</summary>
    public void Clear()
    {
        for (int i = 0; i < _count; i++)
        {
            var obj = _objects[i].Object;
            if (!obj.IsDestroyed)
            {
                obj.Destroy();
            }
        }
        if (_capacity > MinCapacity)
        {
            _capacity = MinCapacity;
            _objects = new StoredObject[MinCapacity];
        }
        else
        {
            Array.Clear(_objects, 0, _count);
        }
        _count = 0;
        _rentMark = new object();
        _rentedCount = 0;
        CreateMinObjects();
    }

    private SceneObject Take()
    {
        if (_count < 1)
        {
            return Create();
        }
        _count--;
        var obj = _objects[_count].Object;
        _objects[_count] = default;
        Shrink();
        return obj;
    }

    private void Shrink()
    {
        if (_capacity > MinCapacity && _capacity * 0.33f > _count)
        {
            _capacity /= 2;
        }
    }

    private readonly record struct StoredObject(SceneObject Object, float Time);
}
