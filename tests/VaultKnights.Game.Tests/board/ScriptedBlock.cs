using VaultKnights.Engine;
using VaultKnights.Engine.Core;
using VaultKnights.Game.Board;
using VaultKnights.Game.Scenes;

namespace VaultKnights.Game.Tests.Board;

/// <summary>
/// A block whose first shuffle recolouring is taken from a script instead of the random draw, so a test can make
/// that recolouring end without a move. Later recolourings draw as usual.
/// </summary>
internal sealed class ScriptedBlock : NormalElement
{
    public RecolourScript? script;

    public override void Resetting(int num, ElementMesh mesh)
    {
        var c = script?.Take(myPos[0], myPos[1]) ?? num;
        base.Resetting(c, Device.Get<ElementsController>()!.elementsMeshs[c]);
    }

    public static Template Template(RecolourScript script) => new("ScriptedElement", device =>
    {
        var root = device.Instantiate(BoardAssets.Block);
        var standard = root.GetComponent<NormalElement>()!;
        root.AddComponent(new ScriptedBlock { script = script, myMeshFilter = standard.myMeshFilter });
        standard.DestroySelf();
        return root;
    });
}

/// <summary>The colours of one scripted recolouring, used up cell by cell.</summary>
internal sealed class RecolourScript
{
    private readonly string[] _rows;
    private int _left = 46;

    public RecolourScript(string[] rows) => _rows = rows;

    public int? Take(int x, int y)
    {
        if (_left == 0) return null;
        _left--;
        return _rows[BoardRig.H - 1 - y][x] - '0';
    }
}
