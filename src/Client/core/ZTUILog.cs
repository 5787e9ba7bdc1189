namespace Zantor.Client.Core;

/// <summary>A sink for an on-screen log view; it keeps nothing yet and only joins through
/// <see cref="ZTLogManager.InitUILog"/>.</summary>
public sealed class ZTUILog : ZTLog
{
    public override bool Init() => true;

    public override void Release() { }

    protected internal override void Log(string line) { }
}
