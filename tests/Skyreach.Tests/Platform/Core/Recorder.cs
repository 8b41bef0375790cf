/*
 * Turns each engine callback into a log line that starts with the object's name, so tests can
 * compare the exact order of callbacks across several objects. Subclasses that override a callback
 * must call the base method to keep its note.
 */
using Skyreach.Platform.Core;

namespace Skyreach.Tests.Platform.Core;

/// <summary>Notes every lifecycle callback as "objectName.Method" in the engine's <see cref="CallLog"/>.</summary>
internal class Recorder : Behaviour
{
    protected void Note(string what) => CallLog.Note($"{name}.{what}");

    public override void Awake() => Note(nameof(Awake));
    public override void OnEnable() => Note(nameof(OnEnable));
    public override void Start() => Note(nameof(Start));
    public override void FixedUpdate() => Note(nameof(FixedUpdate));
    public override void Update() => Note(nameof(Update));
    public override void LateUpdate() => Note(nameof(LateUpdate));
    public override void OnDisable() => Note(nameof(OnDisable));
    public override void OnDestroy() => Note(nameof(OnDestroy));
}
