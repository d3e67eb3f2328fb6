using System.Globalization;
using System.Text;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The on-screen exception log for testers. Every exception the log reports flashes the notice for 2.5 seconds
/// of game time and puts a line describing it at the top of the scrollable log field; nothing else is touched,
/// so the game goes on. F3 opens and closes the log field; with the development aids on it also opens by itself
/// at each exception. The field keeps the newest lines only, so a fault repeating every frame cannot grow it
/// without end.
/// </summary>
public sealed class ErrorLogger : Behaviour
{
    /// <summary>The notice, shown briefly at each exception.</summary>
    public SceneObject? errorText;

    /// <summary>The object whose scrollable text field collects the lines, newest first.</summary>
    public SceneObject? errorLog;

    public const float NoticeSeconds = 2.5f;

    /// <summary>The field keeps this many of the newest lines.</summary>
    public const int MaxLines = 100;

    public const Key ToggleKey = Key.F3;

    /// <summary>With the development aids on, this key throws a test exception from this behaviour, to try the overlay.</summary>
    public const Key DevThrowKey = Key.F4;

    private readonly List<string> _lines = new();
    private readonly StringBuilder _builder = new();
    private Action<LogEntry>? _onLine;
    private Log? _log;

    /// <summary>The lines shown in the field, newest first.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>The line that describes one exception, as it is put into the field.</summary>
    public static string FormatLine(int frame, string condition, string stackTrace)
        => "[t:" + frame.ToString(CultureInfo.InvariantCulture) + "][c:" + condition + "][st:" + stackTrace + "]\n";

    protected override void Start()
    {
        errorText?.SetActive(false);
        errorLog?.SetActive(false);
        _log = World.Log;
        _onLine = Log_OnLineWritten;
        _log.LineWritten += _onLine;
        // A match may write its first line in the middle of a wave: that frame need not compile the handler.
        CodeWarmUp.Prepare(typeof(ErrorLogger), nameof(Log_OnLineWritten), nameof(HandleException));
    }

    protected override void OnDestroy()
    {
        if (_log != null && _onLine != null) _log.LineWritten -= _onLine;
        _log = null;
    }

    protected override void Update()
    {
        SceneObject? log = errorLog;
        if (World.Input.GetKeyDown(ToggleKey) && log != null && !log.IsDestroyed) log.SetActive(!log.ActiveSelf);
        if (GameContent.DevMode && World.Input.GetKeyDown(DevThrowKey))
            throw new InvalidOperationException("A test exception asked for with " + DevThrowKey + ".");
    }

    private void Log_OnLineWritten(LogEntry entry) => HandleException(entry.Text, entry.StackTrace, entry.Type);

    /// <summary>Takes one message of the log stream; only exceptions are shown.</summary>
    public void HandleException(string condition, string stackTrace, LogType type)
    {
        if (type != LogType.Exception) return;
        SceneObject? notice = errorText;
        if (notice == null || notice.IsDestroyed) return;

        notice.SetActive(true);
        if (GameContent.DevMode) errorLog?.SetActive(true);

        _lines.Insert(0, FormatLine(World.Time.FrameCount, condition, stackTrace));
        if (_lines.Count > MaxLines) _lines.RemoveRange(MaxLines, _lines.Count - MaxLines);
        ScrollText? field = FindField();
        if (field != null)
        {
            _builder.Clear();
            foreach (string line in _lines) _builder.Append(line);
            field.Text = _builder.ToString();
        }

        StartRoutine(HideErrorTextDelayed());
    }

    private IEnumerator<object?> HideErrorTextDelayed()
    {
        yield return Wait.Seconds(NoticeSeconds);
        SceneObject? notice = errorText;
        if (notice != null && !notice.IsDestroyed) notice.SetActive(false);
    }

    private ScrollText? FindField()
    {
        SceneObject? log = errorLog;
        if (log == null || log.IsDestroyed) return null;
        return log.GetComponent<ScrollText>() ?? log.GetComponentInChildren<ScrollText>(includeInactive: true);
    }
}
