using Quorvane.Platform.Storage;

namespace Quorvane.Game.Cultivation;

/// <summary>Reads and writes pot records; the key is the pot's id itself.</summary>
public static class PotSaveManager
{
    public static void SavePotData(PreferenceStore store, string potID, PotData data)
    {
        store.SetString(potID, JsonCodec.Encode(data));
        store.Save();
    }

    /// <summary>Sets the record without saving: the move it is part of saves both sides together.</summary>
    public static void StagePotData(PreferenceStore store, string potID, PotData data) =>
        store.SetString(potID, JsonCodec.Encode(data));

    /// <summary>The record, or null when the pot was never bought (or its record does not decode).</summary>
    public static PotData? LoadPotData(PreferenceStore store, string potID, Platform.Diagnostics.GameLog? log = null)
    {
        if (!store.HasKey(potID)) return null;
        return JsonCodec.TryDecode<PotData>(store.GetString(potID), out var data, log, "pot " + potID) ? data : null;
    }

    public static void DeletePotData(PreferenceStore store, string potID)
    {
        if (!store.HasKey(potID)) return;
        store.DeleteKey(potID);
        store.Save();
    }
}
