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

    /// <summary>
    /// The record, or null when the pot was never bought. A record that does not decode still says the
    /// pot was bought: it is kept aside and the pot reads as bought and empty.
    /// </summary>
    public static PotData? LoadPotData(PreferenceStore store, string potID, Platform.Diagnostics.GameLog? log = null)
    {
        if (!store.HasKey(potID)) return null;
        if (store.HasString(potID) && JsonCodec.TryDecode<PotData>(store.GetString(potID), out var data)) return data;
        store.SetAside(potID, "could not be decoded");
        return new PotData { state = (int)PotState.Empty };
    }

    public static void DeletePotData(PreferenceStore store, string potID)
    {
        if (!store.HasKey(potID)) return;
        store.DeleteKey(potID);
        store.Save();
    }
}
