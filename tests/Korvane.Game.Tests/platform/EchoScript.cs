using System.Text.Json.Nodes;
using Korvane.Server.Scripts;

namespace Korvane.Game.Tests.Platform;

/// <summary>A test script answering with its attribute, so a reply can be matched to its request.</summary>
public sealed class EchoScript : ServerScript
{
    public EchoScript() : base("TestEcho", ScriptAttribute.Text("value")) { }

    public override void Run(ScriptContext context) => context.ScriptData = new JsonObject { ["value"] = context.Text("value") };
}
