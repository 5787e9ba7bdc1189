namespace Zantor.Client.Resources;

/// <summary>The kind of a load request and of a registered object; passed back to load callbacks and used by the memory report.</summary>
public enum AssetType
{
    Scene = 0,
    Character = 1,
    Effect = 2,
    UI = 3,
    Audio = 4,
    Other = 5,
}

/// <summary>Expected reuse of a pooled resource; indexes the pool tuning tables.</summary>
public enum EUseFrequency
{
    Default = 0,
    Low = 1,
    Normal = 2,
    High = 3,
}
