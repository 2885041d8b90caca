using CardBattler.Engine.Storage;

namespace CardBattler.Tests.Support;

/// <summary>Reads what is on disk, as the next launch would.</summary>
public static class SaveStoreReader
{
    public static GameParam Record(string dataDir) =>
        RecordOrNull(dataDir) ?? throw new Xunit.Sdk.XunitException("no saved record");

    public static GameParam? RecordOrNull(string dataDir) =>
        SaveStore.Open(dataDir).Load<GameParam?>("GameParamData", null);
}
