using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Board;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;

namespace VaultKnights.Game.Scenes;

/// <summary>
/// Starts the board scene as the deciding device of a match against nobody: the lobby's knight against another
/// one of the roster, each with its own colour, a refill sequence and the first board, then input on.
/// </summary>
public class BoardSceneStarter : Component
{
    protected override void Start()
    {
        var board = Device.Get<ElementsController>()!;
        var knights = Device.Get<KnightsManager>()!;
        var random = Device.GameRandom;
        var own = Math.Clamp(knights.CurrentKnight, 0, knights.allKnight.Length - 1);
        var ownElem = random.Range(0, 5);
        var properties = new Dictionary<string, object?>
        {
            ["M_Knight"] = own,
            ["G_Knight"] = Util.GetRandomNumber(random, new[] { own }, knights.allKnight.Length),
            ["M_KnightLV"] = 1,
            ["G_KnightLV"] = 1,
            ["M_Elem"] = ownElem,
            ["G_Elem"] = Util.GetRandomNumber(random, new[] { ownElem }, 5),
        };
        board.InfoSet(properties, isMasterClient: true, isAI: true);
        board.CreateFillElem();
        board.SpawnElements();
        Device.Get<TouchManager>()!.TouchOn();
    }
}
