using System.Collections;
using System.Globalization;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The score screen's list of the match just ended: one row per listed statistic with its match value and, unless
/// the match beat it, the record in small print. Record rows are yellow and bold, show their badge and come last,
/// with a longer pause before each. Every row is put first in the container, so the latest sits on top, and each
/// one unveils after its delay with a rising pitch; the rows share one tween key, so a row that starts growing
/// stops the one before it where it stands.
/// </summary>
public sealed class ScoreCanvas : Behaviour
{
    public const string LogContainerPath = ScoreRowTemplate.Path;
    public const string ScoreBoinkPath = "Sounds/scoreBoink";
    public const string ScoreRecordBoinkPath = "Sounds/scoreRecordBoink";

    public const string UnveilTweenKey = "unveil";
    public const float UnveilSeconds = 0.5f;

    /// <summary>Seconds from the screen's start to the first row.</summary>
    public const float FirstDelay = 1.25f;

    public const float RowDelayStep = 0.25f;
    public const float RecordDelayStep = 1.25f;

    public const float RowPitch = 0.5f;
    public const float RecordPitch = 0.4f;
    public const float PitchStep = 0.05f;

    /// <summary>A collapsed row is 0 tall: a rectangle has no negative height.</summary>
    public const float CollapsedHeight = 0f;

    public const string RecordNameOpen = "<b>";
    public const string RecordNameClose = "</b>";
    // A size-N text stands N/1080 of the view: 20 (18 px in a 960 px window) still reads under the value (26).
    public const string RecordValueOpen = "\n<size=20>(";
    public const string RecordValueClose = ")</size>";

    public static readonly Rgba RecordColor = new(1f, 235f / 255f, 4f / 255f, 1f);

    /// <summary>Where the list goes once the rows are posted, in its own parent's units.</summary>
    public static readonly Vec3 LogParentShift = new(0f, -100f, 0f);

    /// <summary>The container of the rows; set by the scene.</summary>
    public SceneObject? logParent;

    public Template? logContainerPrefab;
    public AudioClip? scoreBoinkClip;
    public AudioClip? scoreRecordBoinkClip;

    private readonly List<Log> _logs = new();
    private float _delay;
    private int _index;

    /// <summary>One row of the list.</summary>
    public sealed class Log
    {
        public string name = "";
        public string value = "";

        /// <summary>Colour of the title.</summary>
        public Rgba color = Rgba.White;

        /// <summary>The statistic set a new record in this match.</summary>
        public bool isRecord;

        /// <summary>Seconds of game time from the screen's start to the row's unveiling.</summary>
        public float delayTime;

        public SceneObject? containerObject;

        /// <summary>Position in posting order, from 0.</summary>
        public int index;
    }

    /// <summary>The rows in posting order (ordinary rows, then record rows).</summary>
    public IReadOnlyList<Log> Logs => _logs;

    protected override void Start()
    {
        if (logParent == null)
        {
            World.Log.Error("ScoreCanvas: no container for the rows; the score list stays empty.");
            return;
        }
        // Without the template there is no list; without a clip its rows unveil silently.
        logContainerPrefab = World.Resources.TryTemplate(LogContainerPath, nameof(ScoreCanvas));
        if (logContainerPrefab == null) return;
        scoreBoinkClip = World.Resources.TryClip(ScoreBoinkPath, nameof(ScoreCanvas));
        scoreRecordBoinkClip = World.Resources.TryClip(ScoreRecordBoinkPath, nameof(ScoreCanvas));

        var ordinary = new List<Log>();
        var records = new List<Log>();
        List<Statistics.Statistic> all = Statistics.statistics;
        for (int i = 0; i < all.Count; i++)
        {
            Statistics.Statistic s = all[i];
            if (!s.canBeLogged) continue;
            var log = new Log { name = s.name, value = s.GetMatch(0).ToString(CultureInfo.InvariantCulture) };
            if (s.isNewRecord)
            {
                log.color = RecordColor;
                log.name = RecordNameOpen + log.name + RecordNameClose;
                log.isRecord = true;
                records.Add(log);
            }
            else
            {
                log.value = log.value + RecordValueOpen + s.GetRecord(0).ToString(CultureInfo.InvariantCulture) + RecordValueClose;
                ordinary.Add(log);
            }
        }

        _delay = FirstDelay;
        _index = 0;
        foreach (Log log in ordinary)
        {
            Post(log);
            _delay += RowDelayStep;
        }
        foreach (Log log in records)
        {
            Post(log);
            _delay += RecordDelayStep;
        }

        logParent.LocalPosition += LogParentShift;
    }

    private void Post(Log log)
    {
        SceneObject row = World.Instantiate(logContainerPrefab!, logParent);
        UIText? name = Label(row, ScoreRowTemplate.NameChild);
        if (name != null)
        {
            name.Text = log.name;
            name.Color = log.color;
        }
        UIText? value = Label(row, ScoreRowTemplate.ValueChild);
        if (value != null) value.Text = log.value;

        // The newest row goes on top of the list.
        row.SetAsFirstSibling();
        row.LocalScale = Vec3.One;

        if (log.isRecord)
        {
            UIText? badge = Label(row, ScoreRowTemplate.RecordChild);
            if (badge != null)
            {
                Rgba c = badge.Color;
                badge.Color = c with { A = c.A + 1f };
            }
        }

        log.containerObject = row;
        log.delayTime = _delay;
        log.index = _index;
        _index++;
        _logs.Add(log);
        StartRoutine(UnveilDelayed(log));
    }

    /// <summary>Collapses the row, waits its delay, then grows it back with its sound.</summary>
    public IEnumerator UnveilDelayed(Log log)
    {
        SceneObject? row = log.containerObject;
        UIRect? rect = row?.GetComponent<UIRect>();
        if (row == null || rect == null)
        {
            World.Log.Warning($"ScoreCanvas: the row \"{log.name}\" has no rectangle; it shows at once.");
            yield break;
        }
        float height = rect.Height;
        Fold(row, rect, CollapsedHeight, height);

        yield return Wait.Seconds(log.delayTime);
        if (!SceneObject.Exists(row)) yield break;

        World.Tweens.Start(0f, 1f, UnveilSeconds, Ease.OutQuart, v => Fold(row, rect, Mathx.Lerp(0f, height, v), height), null, row, UnveilTweenKey);

        AudioClip? clip = log.isRecord ? scoreRecordBoinkClip : scoreBoinkClip;
        if (clip == null) yield break;
        AudioSource source = Sampler.PlayUI(World, clip);
        source.Pitch = (log.isRecord ? RecordPitch : RowPitch) + PitchStep * log.index;
    }

    /// <summary>
    /// Sets the row's height and squashes its labels to match: they hang from its top edge at the full height, so
    /// at any height they stay inside the row, and a collapsed row shows none of them.
    /// </summary>
    private static void Fold(SceneObject row, UIRect rect, float height, float fullHeight)
    {
        rect.Height = height;
        float f = fullHeight > 0f ? Mathx.Clamp01(height / fullHeight) : 1f;
        var children = row.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject c = children[i];
            Vec3 s = c.LocalScale;
            if (s.Y != f) c.LocalScale = new Vec3(s.X, f, s.Z);
            bool show = f > 0f;
            if (c.ActiveSelf != show) c.SetActive(show);
        }
    }

    private UIText? Label(SceneObject row, string child)
    {
        UIText? text = row.FindChild(child)?.GetComponent<UIText>();
        if (text == null) World.Log.Warning($"ScoreCanvas: the row template has no \"{child}\" text.");
        return text;
    }
}
