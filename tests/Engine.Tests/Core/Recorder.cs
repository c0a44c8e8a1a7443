/*
 * Turns hook calls into text such as "a.Update", so tests can compare the order of calls as a
 * plain list. A hook writes its entry before it runs its callback, so anything the callback causes
 * appears after it.
 */
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
public class Recorder : Component
{
    /// <summary>
    /// While null, nothing is written, which lets a bare Recorder serve as a silent owner for
    /// routines.
    /// </summary>
    public List<string>? Journal;
    public string Tag = "";
    public Action<Recorder>? OnAwakeDo, OnStartDo, OnUpdateDo, OnEnableDo;

    void Note(string hook) => Journal?.Add($"{Tag}.{hook}");

    protected internal override void Awake() { Note("Awake"); OnAwakeDo?.Invoke(this); }
    protected internal override void OnEnable() { Note("OnEnable"); OnEnableDo?.Invoke(this); }
    protected internal override void Start() { Note("Start"); OnStartDo?.Invoke(this); }
    protected internal override void Update() { Note("Update"); OnUpdateDo?.Invoke(this); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");
    protected internal override void OnApplicationQuit() => Note("Quit");
}

public static class RecorderExtensions
{
    public static Recorder AddRecorder(this Node node, List<string> journal, string tag, bool enabled = true)
    {
        // The fields are set before the component is added, because Awake and OnEnable can run
        // inside AddComponent and would otherwise go unrecorded.
        var r = new Recorder { Journal = journal, Tag = tag, Enabled = enabled };
        node.AddComponent(r);
        return r;
    }
}
