namespace Corvel.Game;

public partial class SlotManager
{
    /// <summary>One player profile: the head of its slot file.</summary>
    public class PlayerSlot
    {
        public string SlotName = "Empty Slot";

        /// <summary>Index of the highest level completed; -1 none.</summary>
        public int MaxLevelCompleted = -1;

        /// <summary>Index of the level in progress; -1 none.</summary>
        public int CurrentLevel = -1;

        public bool HintTutorialShown;

        /// <summary>Hashes of the checkpoints reached in the current level, in the order reached.</summary>
        public List<int> CheckpointsReached = new();

        /// <summary>None only for a profile read from a file without options.</summary>
        public PlayerOptions? Options;

        /// <summary>Defaults only, as the reader makes it before filling it in.</summary>
        public PlayerSlot()
        {
        }

        public PlayerSlot(string name)
        {
            SlotName = name;
            Options = new PlayerOptions();
        }

        /// <summary>More progress: a higher level completed, then a higher current level, then more checkpoints.</summary>
        public bool IsGameProgressGreaterThan(PlayerSlot other)
        {
            if (MaxLevelCompleted != other.MaxLevelCompleted) return MaxLevelCompleted > other.MaxLevelCompleted;
            if (CurrentLevel != other.CurrentLevel) return CurrentLevel > other.CurrentLevel;
            return CheckpointsReached.Count > other.CheckpointsReached.Count;
        }

        /// <summary>Same name, progress, number of checkpoints and options; missing options count as the defaults.</summary>
        public bool IsEqual(PlayerSlot? other)
        {
            if (other is null) return false;
            var mine = Options ?? new PlayerOptions();
            var theirs = other.Options ?? new PlayerOptions();
            return string.Equals(SlotName, other.SlotName, StringComparison.Ordinal)
                && MaxLevelCompleted == other.MaxLevelCompleted
                && CurrentLevel == other.CurrentLevel
                && CheckpointsReached.Count == other.CheckpointsReached.Count
                && mine.Hints == theirs.Hints
                && mine.Volume == theirs.Volume;
        }

        /// <summary>A copy that later changes to this profile do not reach (the save thread writes it).</summary>
        internal PlayerSlot Copy() => new()
        {
            SlotName = SlotName,
            MaxLevelCompleted = MaxLevelCompleted,
            CurrentLevel = CurrentLevel,
            HintTutorialShown = HintTutorialShown,
            CheckpointsReached = new List<int>(CheckpointsReached),
            Options = Options is null ? null : new PlayerOptions { Volume = Options.Volume, Hints = Options.Hints },
        };
    }
}
