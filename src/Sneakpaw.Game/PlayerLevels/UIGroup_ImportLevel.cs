using Sneakpaw.Engine.UI;
using Sneakpaw.Game.UI;

namespace Sneakpaw.Game.PlayerLevels;

/// <summary>
/// My levels' IMPORT card: a path field and the IMPORT button. The named file goes through the
/// same checks as --import-level (read only, bounded, its solution played to a win here); a refusal
/// is one line on the card and adds nothing. A level of an id the player has is replaced only on a
/// second IMPORT of the same path, after the card has said so.
/// </summary>
public sealed class UIGroup_ImportLevel : UIGroup
{
    public const int MaxPathLength = 1024;

    public InputField? _field;
    public Button? _btnImport, _btnClose;
    public Text? _txtMessage;
    public MyLevelsTab? _tab;

    private readonly Action _import;
    private readonly Action<string> _submitted, _changed;
    private bool _focusOnOpen;
    // The path waiting to be checked next frame, so "Checking…" is on screen while its solution plays.
    private string? _pending;
    private bool _pendingReplace;
    // The path whose level would replace one of the player's: a second IMPORT of it replaces.
    private string? _askedFor;

    public UIGroup_ImportLevel()
    {
        _import = Import;
        _submitted = _ => Import();
        _changed = _ => _askedFor = null;
    }

    /// <summary>The card's one line: what happened to the last import.</summary>
    public string Message => _txtMessage?.Value ?? "";

    public override void Show()
    {
        base.Show();
        _askedFor = null;
        _pending = null;
        _focusOnOpen = true;
        Say("");
    }

    /// <summary>IMPORT: checks the file the field names (the next frame, so the card can say it is checking).</summary>
    public void Import()
    {
        if (_pending != null || _field == null) return;
        var path = CleanPath(_field.Value);
        if (path.Length == 0)
        {
            Say("Type the path of a level file (" + LevelBundle.Extension + ")");
            return;
        }
        _pending = path;
        _pendingReplace = _askedFor == path;
        Say("Checking " + LevelBundle.Shown(Path.GetFileName(path)) + " …");
    }

    protected override void Update()
    {
        var events = EventSystem.Of(Runtime);
        // The field takes the typing as soon as the card can be used.
        if (_focusOnOpen && _field != null && events.CanPress(_field.GameObject))
        {
            events.Focus(_field.GameObject);
            _focusOnOpen = false;
        }
        if (_pending is not { } path || _tab == null) return;
        _pending = null;
        var (outcome, message) = _tab.ImportFile(path, _pendingReplace);
        _askedFor = null;
        switch (outcome)
        {
            case ImportOutcome.Taken:
                CloseWithDefaultDelay();
                break;
            case ImportOutcome.AlreadyHave:
                _askedFor = path;
                Say(message + ": IMPORT again to replace it");
                break;
            default:
                Say(message);
                break;
        }
    }

    /// <summary>
    /// A path as people paste it: spaces around it, quotes, a file:// address from a file manager,
    /// "~" for the home folder. Nothing else is made of it: it only names the one file to read.
    /// </summary>
    public static string CleanPath(string typed)
    {
        ArgumentNullException.ThrowIfNull(typed);
        var path = typed.Trim();
        if (path.Length >= 2 && (path[0] == '"' && path[^1] == '"' || path[0] == '\'' && path[^1] == '\'')) path = path[1..^1].Trim();
        if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(path, UriKind.Absolute, out var uri) && uri.IsFile)
            path = uri.LocalPath;
        if (path == "~" || path.StartsWith("~/", StringComparison.Ordinal))
            path = Path.Join(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), path[1..]);
        return path;
    }

    private void Say(string message)
    {
        if (_txtMessage != null) _txtMessage.Value = message;
    }

    protected override void Awake()
    {
        base.Awake();
        if (_field != null)
        {
            _field.CharacterLimit = MaxPathLength;
            _field.Submitted += _submitted;
            _field.Changed += _changed;
        }
        if (_btnImport != null) _btnImport.OnClick += _import;
        if (_btnClose != null) _btnClose.OnClick += CloseWithDefaultDelay;
    }

    protected override void OnDestroy()
    {
        if (_field != null)
        {
            _field.Submitted -= _submitted;
            _field.Changed -= _changed;
        }
        if (_btnImport != null) _btnImport.OnClick -= _import;
        if (_btnClose != null) _btnClose.OnClick -= CloseWithDefaultDelay;
    }
}
