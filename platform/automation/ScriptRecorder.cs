using System.Globalization;
using System.Text;
using Glimmerkin.Platform.Engine;

namespace Glimmerkin.Platform.Automation;

/// <summary>
/// Keeps what a person does as the steps of a script that does it again, each with the wait
/// before it in app time. The waits are reckoned as the replay will run: headless, in frames of
/// 1/60 s, a step beginning one frame before the frame it acts in and taking its own frames, a
/// wait taking whole frames. So each replayed step acts within a frame or so of the person's,
/// and the difference does not add up over a long run. After every step the whole script goes
/// to the sink, so what is there always replays up to the last thing done.
/// </summary>
public sealed class ScriptRecorder
{
    /// <summary>The frame of the replay: a headless run's.</summary>
    public const double ReplayFrame = FrameClock.DefaultStep;

    /// <summary>Steps that add up (the wheel's notches) are one step while each follows the one before within this.</summary>
    public const double AddUpWithin = 0.25;

    /// <summary>A run that quit this long after its last step quit by itself: the script waits for it.</summary>
    public const double QuitAfter = 0.5;

    /// <summary>The most a recorded script may hold: what a script that is run may hold.</summary>
    public const long MaxBytes = BoundedFile.SmallFileLimit;

    private readonly IScriptSink _sink;
    private readonly Action<string>? _log;
    private readonly List<Entry> _entries = new();
    // The opening and every entry before the last, as the script text writes them.
    private readonly StringBuilder _settled = new();
    private int _settledCount;
    // When the replay begins the next step: the app time its steps and waits so far take.
    private double _replayAt;
    private long _bytes;
    private bool _full;

    /// <param name="opening">The lines the script starts with: comments and the steps that set things as they were at the start.</param>
    /// <param name="startsAt">The app time the replay runs the script from: 0, before the first frame, for a whole run.</param>
    public ScriptRecorder(IScriptSink sink, IEnumerable<string> opening, Action<string>? log = null, double startsAt = 0)
    {
        _sink = sink;
        _log = log;
        foreach (var line in opening) _settled.Append(line).Append('\n');
        _replayAt = startsAt;
    }

    /// <summary>True once <see cref="Finish"/> has run: nothing more is taken.</summary>
    public bool Finished { get; private set; }

    /// <summary>The steps recorded so far (the opening not counted).</summary>
    public int Steps => _entries.Count(e => e.Words is not null);

    /// <summary>Writes the opening: the script as it stands before the person does anything.</summary>
    public void Begin() => Write(final: false);

    /// <summary>
    /// Adds a step and returns its number. <paramref name="at"/> is the app time of the frame the
    /// step acts in first (a click's press, a key going down; for a step that takes no frame, the
    /// frame it acted in). With <paramref name="addsUp"/>, the step's last word is an amount, and the
    /// same step on the same thing shortly after the one before adds its amount to that one instead
    /// of following it (the number is then that one's).
    /// </summary>
    public int Add(ReplayStep step, double at, bool addsUp = false)
    {
        if (Finished || _full) return -1;
        if (addsUp && _entries.Count > 0 && _entries[^1] is { AddsUp: true } last && SameButAmount(last.Words!, step.Words)
            && at - last.At <= AddUpWithin)
        {
            last.Words![^1] = Amount(Number(last.Words[^1]) + Number(step.Words[^1]));
            last.At = at;
            Write(final: false);
            return _entries.Count - 1;
        }
        if (!Room(ScriptLine.Join(step.Words))) return -1;
        var entry = new Entry { Words = step.Words.ToArray(), Frames = step.Frames, AddsUp = addsUp };
        _entries.Add(entry);
        Place(entry, at);
        Write(final: false);
        return _entries.Count - 1;
    }

    /// <summary>
    /// Moves step <paramref name="number"/> to act first at <paramref name="at"/> instead, while it
    /// is still the last step (a key found to act as it comes up, not as it goes down); otherwise
    /// the step stays where it is, before what followed it.
    /// </summary>
    public void Retime(int number, double at)
    {
        if (Finished || number < 0 || number != _entries.Count - 1 || _entries[number] is not { Words: not null } entry) return;
        _replayAt = entry.ReplayBefore;
        Place(entry, at);
        Write(final: false);
    }

    /// <summary>The wait before <paramref name="entry"/>, the last one, so that it acts first at <paramref name="at"/>.</summary>
    private void Place(Entry entry, double at)
    {
        entry.ReplayBefore = _replayAt;
        entry.Wait = WaitUntil(at - ReplayFrame);
        entry.At = at;
        _replayAt += entry.Frames * ReplayFrame;
    }

    /// <summary>Adds a comment line (something done that no step does again).</summary>
    public void Note(string comment)
    {
        if (Finished || _full) return;
        var line = "# " + LogText.Printable(comment, 400);
        if (!Room(line)) return;
        _entries.Add(new Entry { Line = line });
        Write(final: false);
    }

    /// <summary>
    /// Ends the script and writes it whole. <paramref name="endedAt"/> is the app time of the run's
    /// last frame: the script waits until then, so the replay runs as long. When the app quit
    /// (<paramref name="quit"/>) because of the last step, nothing follows it; when it quit by
    /// itself later, the script waits past the quit, which ends the replay as it ended the run.
    /// </summary>
    public void Finish(double endedAt, bool quit)
    {
        if (Finished) return;
        Finished = true;
        if (!_full)
        {
            var left = endedAt - _replayAt;
            double wait = quit ? (left > QuitAfter ? Round(left + 1.0) : 0) : Round(left);
            if (wait > 0) _entries.Add(new Entry { Wait = wait });
        }
        Write(final: true);
    }

    /// <summary>The script as it stands.</summary>
    public string Text
    {
        get
        {
            // Only the last entry can still change (its amount added up, its time moved): the ones
            // before it are written out once, so a long recording is not joined again at every step.
            while (_settledCount < _entries.Count - 1) AppendEntry(_settled, _entries[_settledCount++]);
            var text = new StringBuilder(_settled.Length + 128).Append(_settled);
            for (var i = _settledCount; i < _entries.Count; i++) AppendEntry(text, _entries[i]);
            return text.ToString();
        }
    }

    private static void AppendEntry(StringBuilder text, Entry e)
    {
        if (e.Wait > 0) text.Append("wait ").Append(Amount(e.Wait)).Append('\n');
        if (e.Words is not null) text.Append(ScriptLine.Join(e.Words)).Append('\n');
        else if (e.Line is not null) text.Append(e.Line).Append('\n');
    }

    /// <summary>The wait, rounded to hundredths, that lets the replay reach <paramref name="time"/>; 0 when it is there already.</summary>
    private double WaitUntil(double time)
    {
        var wait = Round(time - _replayAt);
        if (wait <= 0) return 0;
        // A wait ends on the first frame that reaches its end.
        _replayAt += Math.Ceiling(wait / ReplayFrame - 1e-6) * ReplayFrame;
        return wait;
    }

    private bool Room(string line)
    {
        // A wait line and the step, with room for the last wait.
        if (_bytes + Encoding.UTF8.GetByteCount(line) + 64 <= MaxBytes) return true;
        _full = true;
        _log?.Invoke($"The recording is full ({MaxBytes / 1024} KiB, the most a script may hold); what is done from now on is not recorded.");
        return false;
    }

    private void Write(bool final)
    {
        var text = Text;
        _bytes = Encoding.UTF8.GetByteCount(text);
        _sink.Write(text, final);
    }

    /// <summary>The same step on the same thing, its amount the same way round (turns back and forth stay apart, and never add up to nothing).</summary>
    private static bool SameButAmount(IReadOnlyList<string> a, IReadOnlyList<string> b)
    {
        if (a.Count != b.Count || a.Count == 0) return false;
        for (var i = 0; i < a.Count - 1; i++)
            if (a[i] != b[i]) return false;
        return Math.Sign(Number(a[^1])) == Math.Sign(Number(b[^1]));
    }

    private static double Round(double seconds) => Math.Round(seconds, 2, MidpointRounding.AwayFromZero);

    private static double Number(string word) => double.Parse(word, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>A number as a step writes it: invariant, at most two decimals.</summary>
    public static string Amount(double value) => Round(value).ToString("0.##", CultureInfo.InvariantCulture);

    private sealed class Entry
    {
        public double Wait;
        public string[]? Words;
        public string? Line;
        public double At;
        public int Frames;
        public bool AddsUp;
        // When the replay would begin this step's wait: where a retimed step starts again from.
        public double ReplayBefore;
    }
}
