namespace Sneakpaw.Game.Mechanisms.Pushables;

/// <summary>
/// A straight track that keeps its one pushable object (a child of the rail) on the rail's local
/// x axis between the two ends; at an end the object stops dead.
/// </summary>
public sealed class Rail : Behaviour
{
    public PushableObject? _relatedObject;
    /// <summary>The track: its local x scale is the track's length.</summary>
    public GameObject? _scalable;
    public float _startOffset = 0.3f;
    public float _endOffset = 0.3f;
    private float _minX, _maxX;

    public float MinX => _minX;
    public float MaxX => _maxX;

    protected override void Awake()
    {
        if (_relatedObject == null)
        {
            Runtime.Log.Error($"Rail '{Name}' has no _relatedObject: it keeps nothing on its track");
            return;
        }
        _relatedObject.SetRelatedRail(this);
        float half = _relatedObject.Width * 0.5f;
        float length = _scalable != null ? _scalable.Transform.LocalScale.X : 0f;
        _minX = half + _startOffset;
        _maxX = length - half - _endOffset;
    }

    protected override void FixedUpdate()
    {
        if (!_relatedObject.Exists()) return;
        var obj = _relatedObject!.Transform;
        float x = obj.LocalPosition.X;
        if (x < _minX) { Stop(); x = _minX; }
        else if (x > _maxX) { Stop(); x = _maxX; }
        obj.LocalPosition = new Vector3(x, 0f, 0f);
    }

    private void Stop()
    {
        var body = _relatedObject!.Rigidbody;
        if (body != null) body.Velocity = Vector3.Zero;
    }
}
