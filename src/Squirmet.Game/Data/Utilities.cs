using System.Globalization;
using System.Text;
using System.Text.Json;
using Squirmet.Platform;
using Squirmet.Platform.Audio;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Haptics;

namespace Squirmet.Game.Data;

/// <summary>
/// The player's settings (sound, haptics), the input locks, the haptic gate, the stored-array format
/// and the direction helpers. Static for the whole run; every persisted setter writes its key at once.
/// </summary>
public static partial class Utilities
{
    private const string SoundOnKey = "SoundOn";
    private const string HapticFeedbackKey = "HapticFeedback";

    private static bool _soundOn;
    private static bool _isHapticFeedbackEnabled;
    private static bool _touchDisabled;

    public static bool isInited { get; private set; }

    /// <summary>While true every haptic request also plays a short sound (a desktop has no motor).</summary>
    public static bool soundOn
    {
        get => _soundOn;
        set
        {
            _soundOn = value;
            GameServices.Store.SetInt(SoundOnKey, value ? 1 : 0);
        }
    }

    /// <summary>While false every haptic request is dropped at <see cref="Impact"/> and <see cref="Notify"/>.</summary>
    public static bool isHapticFeedbackEnabled
    {
        get => _isHapticFeedbackEnabled;
        set
        {
            _isHapticFeedbackEnabled = value;
            GameServices.Store.SetInt(HapticFeedbackKey, value ? 1 : 0);
        }
    }

    private static SceneObject? _screenLocker;

    /// <summary>The HUD's full-screen blocker, registered when the HUD starts; it takes the lock's current state.</summary>
    public static SceneObject? screenLocker
    {
        get => _screenLocker;
        set
        {
            _screenLocker = value;
            value?.SetActive(_touchDisabled);
        }
    }

    /// <summary>Locks board input (ads, the shop's roulette, level captures); shows the screen locker while set.</summary>
    public static bool touchDisabled
    {
        get => _touchDisabled;
        set
        {
            _touchDisabled = value;
            _screenLocker?.SetActive(value);
        }
    }

    /// <summary>Board input is accepted: on at level start, off between levels and while a panel is open.</summary>
    public static bool swipeEnabled { get; set; }

    /// <summary>The level being completed is the furthest the player has reached.</summary>
    public static bool didCompleteLevelFirstTime => Config.maxLevelIndex == Config.levelIndex;

    /// <summary>Loads the settings; both keys exist afterwards. Runs once.</summary>
    public static void Init()
    {
        if (isInited) return;
        isInited = true;
        _soundOn = LoadSetting(SoundOnKey);
        _isHapticFeedbackEnabled = LoadSetting(HapticFeedbackKey);
    }

    // On unless stored as something other than 1; written back, except a stored value that cannot be
    // read as a number, which is kept as it is while the setting is on for this run.
    private static bool LoadSetting(string key)
    {
        var store = GameServices.Store;
        if (store.TryGetInt(key, out int stored) || !store.HasKey(key))
        {
            bool on = !store.HasKey(key) || stored == 1;
            store.SetInt(key, on ? 1 : 0);
            return on;
        }
        Log.Line($"{key} : stored value cannot be read as a whole number; on is used this run and the stored value is kept");
        return true;
    }

    // ---- Haptic gate: every impact and notification of the game goes through here. ----

    // The sound that stands for a request follows the sound setting alone: it is what a desktop
    // player hears in place of the motor, which the haptics setting switches.

    public static void Impact(ImpactFeedback strength)
    {
        if (_isHapticFeedbackEnabled) GameServices.Haptics.Impact(strength);
        if (_soundOn) GameServices.Sounds.Play(FeedbackSound.Tick);
    }

    public static void Notify(NotificationFeedback kind)
    {
        if (_isHapticFeedbackEnabled) GameServices.Haptics.Notify(kind);
        if (_soundOn) GameServices.Sounds.Play(kind == NotificationFeedback.Success ? FeedbackSound.Chime
            : kind == NotificationFeedback.Error ? FeedbackSound.Buzz : FeedbackSound.Tick);
    }

    // ---- Stored arrays: compact JSON array text, e.g. [1,0,0,1] and [14.0,37.0]. ----

    public static void SerializeAndSaveInt(string key, IReadOnlyList<int> values)
    {
        var text = new StringBuilder(2 + values.Count * 2).Append('[');
        for (int i = 0; i < values.Count; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(values[i].ToString(CultureInfo.InvariantCulture));
        }
        GameServices.Store.SetString(key, text.Append(']').ToString());
    }

    public static void SerializeAndSaveFloat(string key, IReadOnlyList<float> values)
    {
        var text = new StringBuilder(2 + values.Count * 5).Append('[');
        for (int i = 0; i < values.Count; i++)
        {
            if (i > 0) text.Append(',');
            AppendFloat(text, values[i]);
        }
        GameServices.Store.SetString(key, text.Append(']').ToString());
    }

    // Floats always carry a fraction (14.0, not 14) so the stored text says it holds seconds, not counts.
    // JSON has no NaN or infinity; such a value is stored as 0.0 rather than as text no reader accepts.
    private static void AppendFloat(StringBuilder text, float value)
    {
        if (!float.IsFinite(value)) value = 0f;
        string number = value.ToString("R", CultureInfo.InvariantCulture);
        text.Append(number);
        if (number.IndexOfAny(FractionOrExponent) < 0) text.Append(".0");
    }

    private static readonly char[] FractionOrExponent = { '.', 'E', 'e' };

    /// <summary>The int array stored under key; empty when the key is absent or its text is not an array of ints.</summary>
    public static int[] DeserializeInt(string key)
    {
        if (TryDeserializeInt(key, out int[] values, out string text)) return values;
        LogUnreadable(key, text);
        return values;
    }

    /// <summary>The float array stored under key; empty when the key is absent or its text is not an array of numbers.</summary>
    public static float[] DeserializeFloat(string key)
    {
        if (TryDeserializeFloat(key, out float[] values, out string text)) return values;
        LogUnreadable(key, text);
        return values;
    }

    private static bool TryDeserializeFloat(string key, out float[] values, out string text)
    {
        values = Array.Empty<float>();
        if (!TryStoredText(key, out text, out bool absent)) return false;
        return absent || ReadNumbers(text, out values);
    }

    // Only a damaged store gets here: the game itself writes well-formed arrays. Reading it as empty
    // keeps the game running; the next save writes the key afresh.
    private static void LogUnreadable(string key, string text) =>
        Log.Line($"{key} : stored text {Quote(text)} is not a JSON array of numbers; read as empty");

    /// <summary>
    /// The int array stored under key (empty when the key is absent). False, with an empty array,
    /// when the stored value is not the text of a JSON array of whole numbers; nothing is logged.
    /// </summary>
    public static bool TryDeserializeInt(string key, out int[] values, out string text)
    {
        values = Array.Empty<int>();
        if (!TryStoredText(key, out text, out bool absent)) return false;
        return absent || ReadNumbers(text, out values);
    }

    /// <summary>The text stored under key; false when the key holds something else, <paramref name="absent"/> when it holds nothing.</summary>
    private static bool TryStoredText(string key, out string text, out bool absent)
    {
        text = "";
        var store = GameServices.Store;
        absent = !store.HasKey(key);
        return absent || store.TryGetString(key, out text);
    }

    // The stored arrays are read with the JSON reader alone, as strictly as the serializer would read
    // them: one array of JSON numbers, nothing else, each within its type's range.

    private static bool ReadNumbers(string text, out int[] values)
    {
        values = Array.Empty<int>();
        var json = Encoding.UTF8.GetBytes(text);
        int count = CountNumbers(json);
        if (count < 0) return false;
        var read = new int[count];
        var reader = new Utf8JsonReader(json);
        reader.Read();
        for (int i = 0; i < count; i++)
        {
            reader.Read();
            if (!reader.TryGetInt32(out read[i])) return false;
        }
        values = read;
        return true;
    }

    private static bool ReadNumbers(string text, out float[] values)
    {
        values = Array.Empty<float>();
        var json = Encoding.UTF8.GetBytes(text);
        int count = CountNumbers(json);
        if (count < 0) return false;
        var read = new float[count];
        var reader = new Utf8JsonReader(json);
        reader.Read();
        for (int i = 0; i < count; i++)
        {
            reader.Read();
            if (!reader.TryGetSingle(out read[i])) return false;
        }
        values = read;
        return true;
    }

    /// <summary>How many numbers the JSON array <paramref name="json"/> holds; -1 when it is not one array of numbers alone.</summary>
    private static int CountNumbers(ReadOnlySpan<byte> json)
    {
        try
        {
            var reader = new Utf8JsonReader(json);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray) return -1;
            int count = 0;
            while (reader.Read() && reader.TokenType == JsonTokenType.Number) count++;
            if (reader.TokenType != JsonTokenType.EndArray || reader.Read()) return -1;
            return count;
        }
        catch (JsonException)
        {
            return -1;
        }
    }

    internal static string Quote(string text) => text.Length <= 60 ? $"'{text}'" : $"'{text[..57]}...'";

    /// <summary>Restores every static start value, for a new run in the same process (<see cref="GameStateScope"/>).</summary>
    internal static void ResetState()
    {
        isInited = false;
        _soundOn = false;
        _isHapticFeedbackEnabled = false;
        _touchDisabled = false;
        _screenLocker = null;
        swipeEnabled = false;
    }
}
