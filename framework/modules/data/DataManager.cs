using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Nomlings.Engine;
using Pallakit.Core.ManagersCore;
using R3;

namespace Pallakit.Modules.Data;

/// <summary>
/// A manager that owns persistent state in the preference store: typed reads with a default for a
/// missing key, typed writes, and bindings that load an observable value once and write every
/// later change back at once.
/// </summary>
public abstract class DataManager<[DynamicallyAccessedMembers(ProhibitedCallbacks.Inspected)] T> : Manager<T>
    where T : DataManager<T>
{
    // "-1" stands for an absent date-time.
    private const string NO_DATE_TIME = "-1";

    /// <summary>The game's preference store; an in-memory one (with a warning) if the host set none up.</summary>
    private IPreferenceStore Prefs
    {
        get
        {
            var store = Engine.Ports.TryGet<IPreferenceStore>();
            if (store is not null)
                return store;
            Engine.Log.Warning("[DataManager]: no preference store is set up, data is kept in memory only", GameObject);
            store = new MemoryPreferenceStore();
            Engine.Ports.Set(store);
            return store;
        }
    }

    /// <summary>Holds the store's writes until the scope ends: many values changed together are written once.</summary>
    public IDisposable DeferPrefWrites() => Prefs.DeferWrites();

    /// <summary>Deletes every key of the preference store, not only this manager's.</summary>
    public void ResetData() => Prefs.DeleteAll();

    /// <summary>Asks the store to write its entries now.</summary>
    public void SaveData() => Prefs.Save();

    protected int GetIntFromPrefs(string prefKey, int noKeyValue) =>
        Prefs.HasKey(prefKey) ? Prefs.GetInt(prefKey, noKeyValue) : noKeyValue;

    protected float GetFloatFromPrefs(string prefKey, float noKeyValue) =>
        Prefs.HasKey(prefKey) ? Prefs.GetFloat(prefKey, noKeyValue) : noKeyValue;

    /// <summary>Stored as an int; any non-zero value reads as true.</summary>
    protected bool GetBoolFromPrefs(string prefKey, bool noKeyValue) =>
        Prefs.HasKey(prefKey) ? Prefs.GetInt(prefKey, noKeyValue ? 1 : 0) != 0 : noKeyValue;

    protected string GetStringFromPrefs(string prefKey, string noKeyResult) =>
        Prefs.HasKey(prefKey) ? Prefs.GetString(prefKey, noKeyResult) : noKeyResult;

    /// <summary>Stored as the decimal text of the packed form (ticks with the kind in the two top bits).</summary>
    protected DateTime GetDateTimeFromPrefs(string prefKey, DateTime noKeyValue)
    {
        var text = Prefs.GetString(prefKey, NO_DATE_TIME);
        if (text == NO_DATE_TIME)
            return noKeyValue;
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var packed))
        {
            try
            {
                return DateTime.FromBinary(packed);
            }
            catch (ArgumentException)
            {
                // Out of range: reported below like any unreadable text.
            }
        }

        Engine.Log.Error($"[DataManager]: couldn't get correct data for date-time from key \"{prefKey}\"", GameObject);
        return noKeyValue;
    }

    /// <summary>
    /// A record read from its JSON text through <paramref name="info"/> (from a source-generated
    /// context, so trimmed builds keep it); the default, with an error line, when the text yields no record.
    /// </summary>
    protected TRecord GetSerializedFromPrefs<TRecord>(string prefKey, TRecord noKeyResult, JsonTypeInfo<TRecord> info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (!Prefs.HasKey(prefKey))
            return noKeyResult;
        var json = Prefs.GetString(prefKey, string.Empty);
        if (!string.IsNullOrEmpty(json))
        {
            try
            {
                var record = JsonSerializer.Deserialize(json, info);
                if (record is not null)
                    return record;
            }
            catch (JsonException)
            {
                // Reported below.
            }
        }

        Engine.Log.Error($"[DataManager]: couldn't get correct data for serializable from key \"{prefKey}\"", GameObject);
        return noKeyResult;
    }

    protected void SetIntToPrefs(string prefKey, int setValue) => Prefs.SetInt(prefKey, setValue);

    protected void SetFloatToPrefs(string prefKey, float setValue) => Prefs.SetFloat(prefKey, setValue);

    protected void SetBoolToPrefs(string prefKey, bool setValue) => Prefs.SetInt(prefKey, setValue ? 1 : 0);

    protected void SetStringToPrefs(string prefKey, string setValue) => Prefs.SetString(prefKey, setValue);

    protected void SetDateTimeToPrefs(string prefKey, DateTime setValue) =>
        Prefs.SetString(prefKey, setValue.ToBinary().ToString(CultureInfo.InvariantCulture));

    protected void SetSerializableToPrefs<TRecord>(string prefKey, TRecord setValue, JsonTypeInfo<TRecord> info) =>
        Prefs.SetString(prefKey, JsonSerializer.Serialize(setValue, info));

    protected void BindIntRP(ReactiveProperty<int> property, string prefKey, int noKeyValue, bool saveOnChange) =>
        Bind(property, prefKey, GetIntFromPrefs(prefKey, noKeyValue), SetIntToPrefs, saveOnChange);

    protected void BindFloatRP(ReactiveProperty<float> property, string prefKey, float noKeyValue, bool saveOnChange) =>
        Bind(property, prefKey, GetFloatFromPrefs(prefKey, noKeyValue), SetFloatToPrefs, saveOnChange);

    protected void BindBoolRP(ReactiveProperty<bool> property, string prefKey, bool noKeyValue, bool saveOnChange) =>
        Bind(property, prefKey, GetBoolFromPrefs(prefKey, noKeyValue), SetBoolToPrefs, saveOnChange);

    protected void BindStringRP(ReactiveProperty<string> property, string prefKey, string noKeyValue, bool saveOnChange) =>
        Bind(property, prefKey, GetStringFromPrefs(prefKey, noKeyValue), SetStringToPrefs, saveOnChange);

    protected void BindDateTimeRP(ReactiveProperty<DateTime> property, string prefKey, DateTime noKeyValue, bool saveOnChange) =>
        Bind(property, prefKey, GetDateTimeFromPrefs(prefKey, noKeyValue), SetDateTimeToPrefs, saveOnChange);

    // Subscribing delivers the current value at once, so the loaded (or default) value is written
    // back straight away and the key exists from then on.
    private void Bind<TValue>(ReactiveProperty<TValue> property, string prefKey, TValue loaded, Action<string, TValue> write, bool saveOnChange)
    {
        ArgumentNullException.ThrowIfNull(property);
        ArgumentNullException.ThrowIfNull(prefKey);
        property.Value = loaded;
        property.Subscribe(value =>
        {
            write(prefKey, value);
            if (saveOnChange)
                SaveData();
        }).AddTo(LifetimeDisposables);
    }
}
