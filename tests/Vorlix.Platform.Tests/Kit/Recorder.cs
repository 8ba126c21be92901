/*
 * Turns behaviour notifications into text lines such as "a:tick@1", so that a test can compare the
 * order of events across objects with one list. SceneKit.AddRecorder attaches a Recorder and
 * points it at the caller's journal. Recorders given the same list interleave their lines in the
 * order the hooks ran.
 */
namespace Vorlix.Platform.Tests.Kit;

/// <summary>A behaviour that writes every notification it receives into a shared journal.</summary>
public class Recorder : Behaviour
{
    public List<string> Journal { get; set; } = [];

    /// <summary>Set by a template's recipe after the component is added; seen in OnCreated.</summary>
    public string Label { get; set; } = "";

    public Action<Recorder>? OnTick { get; set; }

    /// <summary>
    /// Worked out anew for each entry, so a label set late changes only the entries that follow it.
    /// </summary>
    public string Who => Label.Length > 0 ? Label : Owner.Name;

    protected internal override void OnCreated() => Journal.Add($"{Who}:created");

    protected internal override void OnEnabled() => Journal.Add($"{Who}:enabled");

    protected internal override void OnFirstFrame() => Journal.Add($"{Who}:first@{Time.FrameCount}");

    protected internal override void OnFrame()
    {
        Journal.Add($"{Who}:tick@{Time.FrameCount}");
        // Runs after the tick is written, so whatever the callback causes appears below that tick
        // in the journal.
        OnTick?.Invoke(this);
    }

    protected internal override void OnDisabled() => Journal.Add($"{Who}:disabled");

    protected internal override void OnOverlap(Collider2D other) => Journal.Add($"{Who}:overlap {other.Owner.Name}");

    protected internal override void OnContact(Contact2D contact) => Journal.Add($"{Who}:contact {contact.OtherObject.Name}");

    protected internal override void OnOverlapEnded(Collider2D other) => Journal.Add($"{Who}:overlap ended {other.Owner.Name}");

    protected internal override void OnContactEnded(Collider2D other) => Journal.Add($"{Who}:contact ended {other.Owner.Name}");

    protected internal override void OnLeftView() => Journal.Add($"{Who}:left@{Time.FrameCount}");

    protected internal override void OnPointerPress() => Journal.Add($"{Who}:press");

    protected internal override void OnPointerRelease() => Journal.Add($"{Who}:release");

    /// <summary>
    /// Not a hook: a delayed call reaches it by name, and the frame number shows when that call
    /// ran.
    /// </summary>
    public void Ping() => Journal.Add($"{Who}:ping@{Time.FrameCount}");
}

public static class SceneKit
{
    public static Recorder AddRecorder(this SceneObject obj, List<string> journal)
    {
        var r = obj.AddComponent<Recorder>();
        // The journal is assigned after the component is added, so a hook that ran inside
        // AddComponent would write to the recorder's own default list instead.
        r.Journal = journal;
        return r;
    }
}
