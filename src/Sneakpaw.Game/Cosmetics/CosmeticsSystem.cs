using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Save;

namespace Sneakpaw.Game.Cosmetics;

/// <summary>
/// The one owner of the catalogue, of what the player owns and wears (kept in the save record)
/// and of the in-memory previews. Reward systems unlock and preview through it; the cat's views
/// follow <see cref="OnSelectedChanged"/> and <see cref="OnPreviewChanged"/>.
/// </summary>
public sealed class CosmeticsSystem : SingletonBehaviour<CosmeticsSystem>, IPreviewTrailSource
{
    public event Action? OnSelectedChanged;
    public event Action? OnPreviewChanged;
    public event Action? OnUnlock;

    /// <summary>The authored catalogue, in its stored order (set before the system wakes).</summary>
    public List<Cosmetic?> cosmetics = new();

    public List<Cosmetic> Cosmetics { get; } = new();
    public List<Skin> Skins { get; } = new();
    public List<Trail> Trails { get; } = new();
    public Skin? PreviewSkin { get; private set; }
    public Trail? PreviewTrail { get; private set; }

    /// <summary>How many times this system wrote the save record (observable for tests and tools).</summary>
    public int SaveCount { get; private set; }

    private Action? _onLoaded;

    private static SaveFileData? Record => SaveGameSystem.HasInstance ? SaveGameSystem.Data : null;

    public int CurrentSkinIndex => Record?.SelectedSkinIndex ?? -1;
    public int CurrentTrailIndex => Record?.SelectedTrailIndex ?? -1;
    public int LastPreviewedTrailIndex => Record?.LastPreviewedTrailIndex ?? -1;
    public List<bool>? UnlockStatus => Record?.CosmeticsUnlockStatus;

    public Skin? CurrentSkin => Pick(Skins, CurrentSkinIndex);
    public Trail? CurrentTrail => Pick(Trails, CurrentTrailIndex);

    /// <summary>The skin on show: the preview, else the worn one.</summary>
    public Skin? DisplayedSkin => PreviewSkin ?? CurrentSkin;
    /// <summary>The trail on show: none while a skin is previewed, else the previewed or worn one.</summary>
    public Trail? DisplayedTrail => PreviewSkin != null ? null : PreviewTrail ?? CurrentTrail;

    bool IPreviewTrailSource.HasPreviewTrail => PreviewTrail != null;

    protected override void Awake()
    {
        base.Awake();
        _onLoaded = RaiseSelectedChanged;
        SaveGameSystem.OnLoaded += new SaveGameSystem.SaveGameDelegate(_onLoaded);

        for (int i = 0; i < cosmetics.Count; i++) Cosmetics.Add(cosmetics[i]!);
        // Icons and fur patterns are drawn by the game; the renderer finds them by name.
        CosmeticTextures.Register(Runtime, cosmetics);
        for (int i = 0; i < cosmetics.Count; i++)
        {
            switch (cosmetics[i])
            {
                case Skin s: Skins.Add(s); break;
                case Trail t: Trails.Add(t); break;
                default:
                    throw new InvalidCastException($"Catalogue entry {i} is {(cosmetics[i] == null ? "empty" : cosmetics[i]!.GetType().Name)}, neither a skin nor a trail; the entries after it are not classified");
            }
        }
    }

    public void SetPreviewSkin(Skin? skin)
    {
        PreviewSkin = skin;
        OnPreviewChanged?.Invoke();
    }

    public void SetPreviewTrail(Trail? trail)
    {
        PreviewTrail = trail;
        OnPreviewChanged?.Invoke();
    }

    public bool IsUnlocked(Cosmetic cosmetic)
    {
        if (Runtime.Singletons.Find<GameController>(includeInactive: false) is { isTestModeCosmetics: true }) return true;
        var status = UnlockStatus;
        int i = Cosmetics.IndexOf(cosmetic);
        return status != null && i >= 0 && i < status.Count && status[i];
    }

    /// <summary>Wears a skin or a trail (none changes nothing), saves and tells the views. Ownership is the caller's business.</summary>
    public void SelectCosmetic(Cosmetic? cosmetic)
    {
        var record = Record;
        if (record != null)
        {
            if (cosmetic is Skin skin) record.SelectedSkinIndex = Skins.IndexOf(skin);
            else if (cosmetic is Trail trail) record.SelectedTrailIndex = Trails.IndexOf(trail);
        }
        Save();
        OnSelectedChanged?.Invoke();
    }

    /// <summary>Owns a cosmetic and wears it at once (two saves: ownership, then selection).</summary>
    public void UnlockCosmetic(Cosmetic cosmetic)
    {
        ArgumentNullException.ThrowIfNull(cosmetic);
        var status = UnlockStatus;
        int i = Cosmetics.IndexOf(cosmetic);
        if (status == null || i < 0)
        {
            Runtime.Log.Error($"{cosmetic} cannot be unlocked: {(status == null ? "the save record is not loaded" : "it is not in the catalogue")}");
            return;
        }
        while (status.Count <= i) status.Add(false);
        status[i] = true;
        Save();
        OnUnlock?.Invoke();
        SelectCosmetic(cosmetic);
    }

    private void Save()
    {
        if (!SaveGameSystem.HasInstance) return;
        SaveCount++;
        SaveGameSystem.Save();
    }

    private void RaiseSelectedChanged() => OnSelectedChanged?.Invoke();

    protected override void OnDestroy()
    {
        if (_onLoaded != null && Runtime.IsExecuting) SaveGameSystem.OnLoaded -= new SaveGameSystem.SaveGameDelegate(_onLoaded);
        base.OnDestroy();
    }

    private static T? Pick<T>(List<T> list, int index) where T : class => index >= 0 && index < list.Count ? list[index] : null;
}
