using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Keeps the animations that script nodes and devices played on its object, so that a load can put the object
/// back: a one-shot animation in the pose it ends in, a looping one playing again. It plays nothing itself
/// except when a save is loaded.
/// </summary>
public class AnimationSaver : SaveableComponent
{
    /// <summary>The animations to restore, in the order they were last played.</summary>
    public List<AnimSaveEntry> AnimList = new();

    // Made at creation, so that a copy of the object has its own.
    private Stack<AnimSaveEntry> spareEntries = new();

    /// <summary>
    /// Records a play. An animation played again moves to the end of the list: the load replays the list in order,
    /// and the last animation played must be the one whose pose the object is left in.
    /// </summary>
    public void SetPlayedAnim(string name, bool forward, WrapMode wrapMode)
    {
        var entry = GetAnimEntry(name);
        if (entry is null) entry = spareEntries.TryPop(out var spare) ? spare : new AnimSaveEntry();
        else AnimList.Remove(entry);
        AnimList.Add(entry);
        entry.AnimName = name;
        entry.Forward = forward;
        entry.IsLooping = wrapMode == WrapMode.Loop;
        entry.NormalTime = forward ? 1f : 0f;
    }

    public void SetStoppedAnim(string name)
    {
        var entry = GetAnimEntry(name);
        if (entry is null)
        {
            KLDebug.WarningWithObject("Failed to find animation " + name + " in saved anim list for " + SceneObject.Name, this);
            return;
        }
        AnimList.Remove(entry);
        spareEntries.Push(entry);
    }

    // Entries for plays to come, one per clip of the object, made with the scene rather than at each clip's first
    // play; entries of stopped animations come back here. The live list never shares an entry with a record.
    protected override void OnCreate() => spareEntries = new Stack<AnimSaveEntry>();

    protected override void Start()
    {
        var clips = GetComponent<Animation>()?.StateCount ?? 0;
        AnimList.EnsureCapacity(clips);
        for (var i = spareEntries.Count + AnimList.Count; i < clips; i++) spareEntries.Push(new AnimSaveEntry());
    }

    /// <summary>The first entry of exactly that name, or none.</summary>
    public AnimSaveEntry? GetAnimEntry(string name)
    {
        foreach (var entry in AnimList)
        {
            if (string.Equals(entry.AnimName, name, StringComparison.Ordinal)) return entry;
        }
        return null;
    }

    public override ComponentSaveBase CreateSaveData() => new AnimationSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        if (SaverChecks.OwnRecord<AnimationSaveData>(this, record) is { } data) data.CopyFrom(AnimList);
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (SaverChecks.OwnRecord<AnimationSaveData>(this, record) is not { AnimList: { } saved }) return;
        // The list is copied so that the live list and a record never share entries; the room made for plays to
        // come is kept.
        foreach (var entry in AnimList) spareEntries.Push(entry);
        AnimList.Clear();
        foreach (var entry in saved)
        {
            if (entry is not null) AnimList.Add(entry.Copy());
        }
        if (AnimList.Count == 0) return;
        var animation = SaverChecks.Target<Animation>(this);
        if (animation is null) return;
        foreach (var entry in AnimList) Restore(animation, entry);
    }

    private void Restore(Animation animation, AnimSaveEntry entry)
    {
        var state = entry.AnimName is null ? null : animation[entry.AnimName];
        if (state is null)
        {
            KLDebug.Assert(false, $"AnimationSaver on '{Name}' cannot restore '{entry.AnimName}': the object's Animation has no clip of that name.");
            return;
        }
        if (entry.IsLooping)
        {
            state.Speed = entry.Forward ? 1f : -1f;
            state.WrapMode = WrapMode.Loop;
            animation.Play(state.Name);
            return;
        }
        if (!float.IsFinite(entry.NormalTime))
        {
            // Sampled there, the clip would write no number into every value it animates.
            KLDebug.Assert(false, $"AnimationSaver on '{Name}' has a saved time for '{entry.AnimName}' that is no number: it comes back at its end.");
            entry.NormalTime = entry.Forward ? 1f : 0f;
        }
        // Straight to the pose the animation ends in, without playing it there (and so without its events).
        animation.Play(state.Name);
        state.Time = state.Length * entry.NormalTime;
        animation.Sample();
        animation.Stop();
    }

    /// <summary>One played animation as it is saved.</summary>
    public class AnimSaveEntry
    {
        /// <summary>The animation state's (clip's) name on the object's Animation.</summary>
        public string? AnimName;

        public bool Forward;

        public bool IsLooping;

        /// <summary>Where a one-shot animation is restored to: 1 (its end) played forwards, 0 backwards.</summary>
        public float NormalTime;

        public AnimSaveEntry Copy() => (AnimSaveEntry)MemberwiseClone();

        internal void CopyFrom(AnimSaveEntry other)
        {
            AnimName = other.AnimName;
            Forward = other.Forward;
            IsLooping = other.IsLooping;
            NormalTime = other.NormalTime;
        }
    }

    public class AnimationSaveData : ComponentSaveBase
    {
        public List<AnimSaveEntry> AnimList = new();

        /// <summary>
        /// Takes copies of the live entries. The record's own entry objects are reused from save to save; the save
        /// thread has finished with them before the next save refills them.
        /// </summary>
        internal void CopyFrom(List<AnimSaveEntry> live)
        {
            AnimList ??= new List<AnimSaveEntry>(live.Count);
            if (AnimList.Count > live.Count) AnimList.RemoveRange(live.Count, AnimList.Count - live.Count);
            for (var i = 0; i < live.Count; i++)
            {
                if (i == AnimList.Count) AnimList.Add(new AnimSaveEntry());
                (AnimList[i] ??= new AnimSaveEntry()).CopyFrom(live[i]);
            }
        }
    }
}
