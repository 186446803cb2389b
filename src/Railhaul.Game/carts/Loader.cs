using System.Collections;
using Railhaul.Engine.Physics;

/// <summary>
/// A loader beside the track: throws a piece of ore at every passing cart that shows no cargo (one block of its
/// visible pile goes per throw) and keeps a decorative stream of loose pieces falling for as long as it lives.
/// </summary>
public sealed class Loader : Component
{
    /// <summary>The loose piece thrown; carries a rigid body and, to aim at a cart, a <see cref="MoveToGameObject"/>.</summary>
    public GameObject? cargoPrefab;
    public Transform? cargoSpawner;
    public bool isPouring;
    /// <summary>Seconds between two pieces of the decorative stream.</summary>
    public float delay = 0.2f;
    public List<GameObject> oreBlocks = new();
    /// <summary>The running stream (run time only); kept, never used to stop it.</summary>
    [NonSerialized] public RoutineHandle pouring;
    /// <summary>Strength of the downward push each new piece gets.</summary>
    public float powerPush = 100f;
    /// <summary>
    /// Optional template for the decorative stream only: a loose piece without a timer of its own. When set, the
    /// stream keeps a ring of such pieces and sends the oldest round again once it has fallen for
    /// <see cref="streamPieceLifetime"/> seconds, so a running stream makes no new objects (and no garbage) at all.
    /// When unset, the stream clones <see cref="cargoPrefab"/> each time, and those pieces remove themselves.
    /// </summary>
    public GameObject? streamPrefab;
    /// <summary>Seconds a recycled stream piece falls before it is sent round again.</summary>
    public float streamPieceLifetime = 2f;

    [NonSerialized] private GameObject?[] _ring = Array.Empty<GameObject?>();
    [NonSerialized] private int _ringNext;

    protected override void Start() => pouring = StartRoutine(Pouring());

    /// <summary>A cart reached the loader: throw a piece at it unless it already shows cargo. Called from contact rules.</summary>
    public void Pour(GameObject go)
    {
        if (!go) return;
        var cart = go.GetComponent<Cart>();
        if (!cart.IsAlive()) return;
        if (cart.cargo.IsAlive() && cart.cargo.spawnedCargo) return;

        SpawnCargo(go);

        if (oreBlocks.Count > 0)
        {
            int index = GameRandom.Range(0, oreBlocks.Count);
            var block = oreBlocks[index];
            if (block)
            {
                Destroy(block);
                oreBlocks.RemoveAt(index);
            }
        }
    }

    public void StartPouring()
    {
        if (!isPouring) isPouring = true;
    }

    public void StopPouring() => isPouring = false;

    /// <summary>The decorative stream: a plain piece every <see cref="delay"/> seconds until the loader goes away.</summary>
    public IEnumerator Pouring()
    {
        var wait = new WaitForSeconds(delay);
        while (true)
        {
            if (streamPrefab) SendStreamPiece();
            else SpawnCargo();
            yield return wait;
        }
    }

    /// <summary>One piece of the recycled stream: a new one while the ring fills, then the oldest one again.</summary>
    private void SendStreamPiece()
    {
        if (_ring.Length == 0)
            _ring = new GameObject?[Math.Max(1, (int)MathF.Ceiling(streamPieceLifetime / MathF.Max(delay, 1e-3f)))];
        var spawner = cargoSpawner ? cargoSpawner! : Transform;
        var piece = _ring[_ringNext];
        if (!piece.IsAlive())
        {
            piece = Instantiate(streamPrefab!, spawner.Position, spawner.Rotation);
            _ring[_ringNext] = piece;
        }
        else
        {
            piece.Transform.SetPositionAndRotation(spawner.Position, spawner.Rotation);
        }
        _ringNext = (_ringNext + 1) % _ring.Length;
        var body = piece.GetComponent<Rigidbody>();
        if (!body.IsAlive()) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.AddForce(new Vector3(0f, -1f, 0f) * powerPush, ForceMode.Force);
    }

    protected override void OnDestroy()
    {
        // The ring's pieces are the loader's own scenery: they go with it.
        foreach (var piece in _ring)
            if (piece.IsAlive()) Destroy(piece);
    }

    private GameObject? SpawnCargo()
    {
        if (!cargoPrefab) return null;
        var spawner = cargoSpawner ? cargoSpawner! : Transform;
        var piece = Instantiate(cargoPrefab!, spawner.Position, spawner.Rotation);
        var body = piece.GetComponent<Rigidbody>();
        // A plain push of fixed strength: light and heavy pieces are meant to fall differently.
        if (body.IsAlive()) body.AddForce(new Vector3(0f, -1f, 0f) * powerPush, ForceMode.Force);
        return piece;
    }

    private void SpawnCargo(GameObject go)
    {
        var piece = SpawnCargo();
        if (!piece.IsAlive()) return;
        var mover = piece.GetComponent<MoveToGameObject>();
        if (!mover.IsAlive()) return;
        mover.target = go.Transform;
        mover.IsActive = true;
    }
}
