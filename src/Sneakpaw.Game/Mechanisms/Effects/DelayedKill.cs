namespace Sneakpaw.Game.Mechanisms.Effects;

/// <summary>Destroys its own object <see cref="killTime"/> scaled seconds after its first frame (short-lived effects).</summary>
public sealed class DelayedKill : Behaviour
{
    public float killTime;

    private readonly Action _kill;

    public DelayedKill() => _kill = Kill;

    protected override void Start() => Invoke(_kill, killTime);

    public void Kill() => Destroy(GameObject);
}
