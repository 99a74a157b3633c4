namespace Sneakpaw.Game.UI.Widgets;

/// <summary>A busy indicator: turns clockwise at 180° per real second, also while the game is frozen.</summary>
public sealed class Spinner : Behaviour
{
    private const float DegreesPerSecond = 180f;

    protected override void Update()
    {
        float z = Transform.EulerAngles.Z % 360f;
        if (z < 0f) z += 360f;
        z = Math.Clamp(z - DegreesPerSecond * Time.UnscaledDeltaTime, -360f, 360f);
        Transform.LocalRotation = MathQ.Euler(0f, 0f, z);
    }
}
