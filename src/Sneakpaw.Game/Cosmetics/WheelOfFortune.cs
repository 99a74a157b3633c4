using System.Collections;
using Qavo.CustomYields;
using Qavo.Tasks;
using Task = Qavo.Tasks.Task;
using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Save;
using Sneakpaw.Game.Services;

namespace Sneakpaw.Game.Cosmetics;

/// <summary>
/// The prize wheel view: six wedges showing unowned trails, normal and premium skins. The prize
/// is decided before it turns (the system grants the first unowned cosmetic); the spin then eases
/// out over <see cref="spinDuration"/> real seconds to land inside that cosmetic's wedge.
/// </summary>
public sealed class WheelOfFortune : Behaviour
{
    public const int numWedges = 6;
    public const float fullCircle = 360f;
    public const float wedgeDegrees = fullCircle / numWedges;
    /// <summary>Degrees kept clear of each wedge edge when the landing angle is drawn.</summary>
    public const float landingInset = 4f;

    public static readonly int startedHash = Animator.StringToHash("Started");
    public static readonly int enteredWedgeHash = Animator.StringToHash("EnteredWedge");
    public static readonly int finishedHash = Animator.StringToHash("Finished");
    public static readonly int outOfContentHash = Animator.StringToHash("OutOfContent");

    public event Action? OnFinished;

    public RectTransform? rotationTransform;
    public Image? prizeImage;
    public WheelOfFortuneItem?[] itemViews = new WheelOfFortuneItem?[numWedges];
    public Animator? animator;
    public int numRotations = 20;
    public float spinDuration = 10f;
    public Task? spinTask;
    public int targetIndex;
    /// <summary>Distance of the wedge pictures from the wheel's centre, in canvas units.</summary>
    public float itemRadius = 250f;

    private readonly Cosmetic?[] _items = new Cosmetic?[numWedges];
    private float _angle;
    private float _targetDeg;
    private int _prevWedge;
    private Action<float>? _onLerp;
    private Action? _spin;
    private WheelOfFortuneSystem? _system;

    /// <summary>The item each wedge shows (null before the first placement).</summary>
    public IReadOnlyList<Cosmetic?> Items => _items;
    /// <summary>The wheel's current angle in degrees (clockwise, as it turns).</summary>
    public float Angle => _angle;
    /// <summary>The angle the running (or last) spin lands on.</summary>
    public float TargetDegrees => _targetDeg;
    public bool IsSpinning => spinTask is { IsRunning: true };

    /// <summary>The wheel can be filled: two unowned trails, two normal and two premium skins.</summary>
    public bool CanSpin => TryGetUnlockItems(out _, out _, out _);

    protected override void Awake()
    {
        _onLerp = OnSpinStep;
        _spin = Spin;
        spinTask = new Task(this, SpinSequence, RetriggerBehaviour.Ignore, () => OnFinished?.Invoke());
        _system = WheelOfFortuneSystem.Instance;
        _system.OnUnlock += _spin;
    }

    protected override void OnDestroy()
    {
        if (_system.Exists() && _spin != null) _system!.OnUnlock -= _spin;
    }

    protected override void OnEnable()
    {
        // Each opening starts upright, so a spin eases out from where the wheel is seen to stand.
        SetAngle(0f);
        PlaceItems();
    }

    /// <summary>Sorts the unowned cosmetics into the first two trails, normal skins and premium skins; true when each group has two.</summary>
    public bool TryGetUnlockItems(out Trail?[] trails, out Skin?[] normals, out Skin?[] premiums)
    {
        trails = new Trail?[2];
        normals = new Skin?[2];
        premiums = new Skin?[2];
        int nt = 0, nn = 0, np = 0;
        var system = _system ?? WheelOfFortuneSystem.Instance;
        foreach (var c in system.LockedCosmetics)
        {
            switch (c)
            {
                case Trail t when nt < 2: trails[nt++] = t; break;
                case Skin { Type: Skin.Types.Normal } s when nn < 2: normals[nn++] = s; break;
                case Skin { Type: Skin.Types.Premium } s when np < 2: premiums[np++] = s; break;
            }
        }
        return nt == 2 && nn == 2 && np == 2;
    }

    /// <summary>
    /// Fills the wedges from what is unowned now and aims at the first unowned cosmetic. Runs on
    /// enable, and again before each spin so the wedges show what the spin will grant.
    /// </summary>
    public void PlaceItems()
    {
        if (!TryGetUnlockItems(out var trails, out var normals, out var premiums))
        {
            var record = SaveGameSystem.HasInstance ? SaveGameSystem.Data : null;
            if (record is { OutOfUnlockWasSent: false })
            {
                OutsideServices.Of(Runtime).GameAnalytics.AddDesignEvent("OutOfUnlocks");
                record.OutOfUnlockWasSent = true;
                SaveGameSystem.Save();
            }
            // Nothing to show: no stale pictures of what is owned by now.
            for (int i = 0; i < numWedges; i++)
            {
                _items[i] = null;
                itemViews[i]?.SetItem(null);
            }
            ShowPrize(null);
            animator?.SetTrigger(outOfContentHash);
            OnFinished?.Invoke();
            return;
        }
        _items[0] = trails[0];
        _items[1] = normals[0];
        _items[2] = premiums[0];
        _items[3] = trails[1];
        _items[4] = normals[1];
        _items[5] = premiums[1];
        for (int i = 0; i < numWedges; i++) itemViews[i]?.SetItem(_items[i]!);

        var prize = _system?.FirstLocked();
        targetIndex = 0;
        for (int i = 0; i < numWedges; i++)
            if (ReferenceEquals(_items[i], prize)) { targetIndex = i; break; }
        ShowPrize(prize);
        SetAngle(_angle);
    }

    private void ShowPrize(Cosmetic? prize)
    {
        if (prizeImage == null) return;
        prizeImage.SpriteName = prize?.Sprite?.Name;
        prizeImage.Enabled = prizeImage.SpriteName != null;
    }

    /// <summary>Turns the wheel to the prize; without enough items left it only reports <see cref="OnFinished"/>.</summary>
    public void Spin()
    {
        if (CanSpin) spinTask?.Run();
        else OnFinished?.Invoke();
    }

    /// <summary>
    /// The landing angle for a prize in <paramref name="wedge"/>: inside the wedge by
    /// <see cref="landingInset"/> on both sides (its upper edge is already the next wedge, and
    /// float rounding at some 7,000 degrees must not carry the pointer over), plus the full turns.
    /// </summary>
    public static float LandingAngle(int wedge, float random01, int rotations)
    {
        float low = wedgeDegrees * wedge + landingInset;
        float high = wedgeDegrees * (wedge + 1) - landingInset;
        return low + (high - low) * Math.Clamp(random01, 0f, 1f) + rotations * fullCircle;
    }

    /// <summary>The wedge under the pointer at <paramref name="angle"/> degrees.</summary>
    public static int WedgeAt(float angle)
    {
        float a = angle % fullCircle;
        if (a < 0f) a += fullCircle;
        return Math.Clamp((int)(a / wedgeDegrees), 0, numWedges - 1);
    }

    private IEnumerator SpinSequence()
    {
        _targetDeg = LandingAngle(targetIndex, Runtime.Random.Value, numRotations);
        _prevWedge = 0;
        animator?.SetTrigger(startedHash);
        // Real seconds: the wheel is a menu, and the assist speed (which slows scaled time down to
        // 60 %) is for play; a slowed spin outlasted the player's patience with no way out.
        yield return new Lerp(spinDuration, useUnscaledTime: true, _onLerp);
        itemViews[targetIndex]?.PlayWinFeedback();
        animator?.SetTrigger(finishedHash);
    }

    private void OnSpinStep(float t)
    {
        float u = t - 1f;
        float e = Math.Clamp(1f - u * u * u * u, 0f, 1f);
        SetAngle(e * _targetDeg);
        int w = WedgeAt(_angle);
        if (w == _prevWedge) return;
        itemViews[_prevWedge]?.SetHighlighted(false);
        itemViews[w]?.SetHighlighted(true);
        animator?.SetTrigger(enteredWedgeHash);
        _prevWedge = w;
    }

    private void SetAngle(float angle)
    {
        _angle = angle;
        if (rotationTransform == null) return;
        rotationTransform.Transform.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(0f, 0f, -1f), angle * (MathF.PI / 180f));
        // The UI turns pictures about their own centre only, so the wedge pictures are carried round here.
        for (int i = 0; i < numWedges; i++)
        {
            var view = itemViews[i];
            if (view == null) continue;
            // Wedge i spans [60i, 60i + 60) counter-clockwise from the top, so it is under the
            // top pointer while the wheel has turned that far clockwise.
            float phi = (wedgeDegrees * i + wedgeDegrees * 0.5f - angle) * (MathF.PI / 180f);
            view.Transform.LocalPosition = new Vector3(-MathF.Sin(phi) * itemRadius, MathF.Cos(phi) * itemRadius, 0f);
        }
    }
}
