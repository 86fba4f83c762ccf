using Korvane.Wire;

namespace Korvane.Server.Scripts.Shared;

/// <summary>Raises by one a counter that all players share (for example the sales of a deal).</summary>
public sealed class IncreaseSharedNumberData : ServerScript
{
    public const int MaxNameLength = 100;

    public IncreaseSharedNumberData() : base(ShortCodes.IncreaseSharedNumberData, ScriptAttribute.Text("dataType"), ScriptAttribute.Text("dataKey")) { }

    public override void Run(ScriptContext context)
    {
        string type = context.Text("dataType");
        string key = context.Text("dataKey");
        if (!Checks.IsText(type, MaxNameLength) || !Checks.IsText(key, MaxNameLength))
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute);
        context.Store.IncreaseSharedNumber(type, key);
    }
}
