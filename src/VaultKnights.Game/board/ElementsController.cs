using System.Numerics;
using System.Text;
using VaultKnights.Engine;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation;
using VaultKnights.Protocol.Match;

namespace VaultKnights.Game.Board;

/// <summary>
/// The board of a match: a 6 x 8 grid of pieces, its clear marks, the pool of blocks and every board rule
/// (spawning, swaps and lines, clearing, pushing and refilling, move search and shuffle, the computer's move,
/// skill targets). Row 0 is the local player's home row; the other device holds the board rotated by 180°.
/// The rules are split over the partial files of this class by concern.
/// </summary>
public partial class ElementsController : Component
{
    public const int X_Gridsize = BoardSize.Columns;
    public const int Y_Gridsize = BoardSize.Rows;
    public const int CellCount = BoardSize.CellCount;
    private const int PoolSize = 50;

    /// <summary>Pieces 0 to 4 are the block colours; the knights are the piece after them.</summary>
    public const int BlockColours = BoardSize.BlockColours;

    public const int KnightNum = BlockColours;

    /// <summary>The refill sequence's length: the colours a column's new blocks take in turn.</summary>
    public const int RefillLength = 5;

    public static ElementsController instance => Device.Current.Get<ElementsController>()!;

    /// <summary>The look of each colour, supplied by the scene; entry i shows colour i.</summary>
    public ElementMesh[] elementsMeshs = Array.Empty<ElementMesh>();

    /// <summary>The block template the pool copies, supplied by the scene.</summary>
    public Template element = null!;

    /// <summary>Inactive blocks ready to be placed.</summary>
    public readonly Queue<Element> elementQueue = new();

    private readonly int _elementCountLimit = BlockColours;

    private static readonly int[,] _fillElemSet =
    {
        { 0, 2, 1, 4, 3 },
        { 1, 3, 2, 0, 4 },
        { 2, 4, 3, 0, 1 },
        { 3, 1, 0, 4, 2 },
        { 4, 0, 1, 3, 2 },
    };

    private Element?[,] _battleZone = new Element?[X_Gridsize, Y_Gridsize];
    private int[,] _correctElements = new int[X_Gridsize, Y_Gridsize];
    private Knight _playerKnight = null!;
    private Knight _otherKnight = null!;
    private bool _isMasterClient;
    private readonly int[] _fillElem = new int[RefillLength];
    private int _fillCnt;
    private int[] _firstSpawnElem = new int[CellCount];
    private int _fireCnt;

    /// <summary>The first board is complete; stays true for the rest of the match.</summary>
    public bool IsSetting { get; set; }

    /// <summary>This device decides the random outcomes of the board.</summary>
    public bool IsMasterClient => _isMasterClient;

    internal Knight PlayerKnight => _playerKnight;
    internal Knight OtherKnight => _otherKnight;
    internal int FireCnt => _fireCnt;
    internal int FillCnt => _fillCnt;

    private GameHandler Handler => Device.Get<GameHandler>()!;
    private protected bool IsPlayerTurn => Handler.IsPlayerTurn;
    private Knight ActingKnight => IsPlayerTurn ? _playerKnight : _otherKnight;

    protected override void Awake()
    {
        if (!ClaimInstance<ElementsController>()) return;
        _correctElements = new int[X_Gridsize, Y_Gridsize];
        _battleZone = new Element?[X_Gridsize, Y_Gridsize];
        _firstSpawnElem = new int[CellCount];
        _fillCnt = 0;
        for (var i = 0; i < PoolSize; i++) elementQueue.Enqueue(CreatePooledBlock());
    }

    /// <summary>
    /// Reads both sides' knights, levels and colours from the room properties ("M_" = the room's creator,
    /// "G_" = the guest; the guest exchanges them so that the first of each pair is its own) and creates the knights.
    /// </summary>
    public void InfoSet(IReadOnlyDictionary<string, object?> infoDic, bool isMasterClient, bool isAI)
    {
        _isMasterClient = isMasterClient;
        var lastKnight = KnightRoster.Count - 1;
        var knight = (m: ReadProperty(infoDic, "M_Knight", 0, lastKnight, 0), g: ReadProperty(infoDic, "G_Knight", 0, lastKnight, 0));
        var level = (m: ReadProperty(infoDic, "M_KnightLV", 1, int.MaxValue, 1), g: ReadProperty(infoDic, "G_KnightLV", 1, int.MaxValue, 1));
        var elem = (m: ReadProperty(infoDic, "M_Elem", 0, 4, 0), g: ReadProperty(infoDic, "G_Elem", 0, 4, 0));
        if (!isMasterClient)
        {
            knight = (knight.g, knight.m);
            level = (level.g, level.m);
            elem = (elem.g, elem.m);
        }
        var manager = Device.Get<KnightsManager>()!;
        manager.InstantiateKnight(knight.m, knight.g, level.m, level.g, elem.m, elem.g);
        UseKnights(manager.PlayerKnight!, manager.OtherKnight!);
    }

    /// <summary>The two knights of this board: the local player's and the opponent's.</summary>
    protected void UseKnights(Knight player, Knight other)
    {
        _playerKnight = player;
        _otherKnight = other;
    }

    /// <summary>This device decides from now on (the opponent left or the match turned into one against the computer).</summary>
    public void OnMasterClient() => _isMasterClient = true;

    /// <summary>True when cell (x, y) holds a knight.</summary>
    public bool IsKnightPos(int x, int y) => _battleZone[x, y]?.myNum == KnightNum;

    /// <summary>Writes the board to the log, row 7 first, as the numbers of each row.</summary>
    public void CurrentFieldPrint()
    {
        var text = new StringBuilder();
        for (var y = Y_Gridsize - 1; y >= 0; y--)
        {
            for (var x = 0; x < X_Gridsize; x++) text.Append(_battleZone[x, y]?.myNum.ToString() ?? "-").Append(' ');
            text.Append('\n');
        }
        Log.Info(text.ToString());
    }

    internal Element? GetElement(int x, int y) => _battleZone[x, y];

    internal int GetMark(int x, int y) => _correctElements[x, y];

    internal static bool IsInside(int x, int y) => x >= 0 && x < X_Gridsize && y >= 0 && y < Y_Gridsize;

    private int Num(int x, int y) => _battleZone[x, y]?.myNum ?? -1;

    /// <summary>Takes a block from the pool, gives it colour <paramref name="c"/> and stands it on cell (x, y).</summary>
    internal Element PutBlock(int c, int x, int y)
    {
        var block = TakeBlock();
        block.SetElementInfo(c, elementsMeshs[c], x, y);
        _battleZone[x, y] = block;
        block.Object.SetActive(true);
        OnBlockPlaced(block);
        return block;
    }

    /// <summary>A block has been stood on the board, by the set-up or a refill.</summary>
    protected virtual void OnBlockPlaced(Element block) { }

    /// <summary>Stands a knight on cell (x, y).</summary>
    internal void PutKnight(Knight knight, int x, int y)
    {
        _battleZone[x, y] = knight;
        knight.SetElementPos(x, y);
        knight.Object.Position = new Vector3(x, y, 0);
    }

    private Element TakeBlock() => elementQueue.Count > 0 ? elementQueue.Dequeue() : CreatePooledBlock();

    private void ReturnBlock(Element block)
    {
        (block as NormalElement)?.StopMotion();
        block.Object.SetActive(false);
        elementQueue.Enqueue(block);
    }

    private Element CreatePooledBlock()
    {
        var obj = Device.Instantiate(element, Object);
        obj.Position = Vector3.Zero;
        obj.Rotation = Quaternion.Identity;
        obj.SetActive(false);
        return obj.GetComponent<Element>() ?? throw new InvalidOperationException("The block template carries no Element.");
    }

    private int ReadProperty(IReadOnlyDictionary<string, object?> info, string key, int min, int max, int fallback)
    {
        if (info.TryGetValue(key, out var raw) && raw is IConvertible c)
        {
            try
            {
                var v = c.ToInt32(System.Globalization.CultureInfo.InvariantCulture);
                if (v >= min && v <= max) return v;
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { }
        }
        Log.Warning($"Room property {key} is missing or out of range ({raw ?? "none"}); using {fallback}.");
        return fallback;
    }
}
