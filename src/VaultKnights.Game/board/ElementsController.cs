using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;

namespace VaultKnights.Game.Board;

/// <summary>
/// The board of a match on the scene: the pieces standing on the cells of the <see cref="BoardModel"/> and the pool
/// of blocks. Each board operation lets the model decide and then shows what it did: pieces moved, broken blocks
/// returned to the pool with their particles, bullets and the camera's shake, new blocks sliding in with their
/// delays, shuffled colours. Row 0 is the local player's home row; the other device holds the board rotated by
/// 180°. The operations are split over the partial files of this class by concern.
/// </summary>
public partial class ElementsController : Component
{
    public const int X_Gridsize = BoardModel.Width;
    public const int Y_Gridsize = BoardModel.Height;
    public const int CellCount = BoardModel.CellCount;
    private const int PoolSize = 50;

    /// <summary>Pieces 0 to 4 are the block colours; the knights are the piece after them.</summary>
    public const int BlockColours = BoardModel.Colours;

    public const int KnightNum = BoardModel.Knight;

    /// <summary>The refill sequence's length: the colours a column's new blocks take in turn.</summary>
    public const int RefillLength = BoardModel.RefillLength;

    public static ElementsController instance => Device.Current.Get<ElementsController>()!;

    /// <summary>The look of each colour, supplied by the scene; entry i shows colour i.</summary>
    public ElementMesh[] elementsMeshs = Array.Empty<ElementMesh>();

    /// <summary>The block template the pool copies, supplied by the scene.</summary>
    public Template element = null!;

    /// <summary>Inactive blocks ready to be placed.</summary>
    public readonly Queue<Element> elementQueue = new();

    private readonly Element?[,] _battleZone = new Element?[X_Gridsize, Y_Gridsize];
    private BoardModel _model = null!;
    private Knight _playerKnight = null!;
    private Knight _otherKnight = null!;

    /// <summary>The board's rules and state; the board changes only through this controller, so the pieces follow.</summary>
    internal BoardModel Model => _model;

    /// <summary>The first board is complete; stays true for the rest of the match.</summary>
    public bool IsSetting
    {
        get => _model.IsSetting;
        set => _model.IsSetting = value;
    }

    /// <summary>This device decides the random outcomes of the board.</summary>
    public bool IsMasterClient => _model.IsMaster;

    internal Knight PlayerKnight => _playerKnight;
    internal Knight OtherKnight => _otherKnight;
    internal int FireCnt => _model.FireCnt;
    internal int FillCnt => _model.FillCnt;

    private GameHandler Handler => Device.Get<GameHandler>()!;
    private protected bool IsPlayerTurn => Handler.IsPlayerTurn;
    private Knight ActingKnight => IsPlayerTurn ? _playerKnight : _otherKnight;

    protected override void Awake()
    {
        if (!ClaimInstance<ElementsController>()) return;
        _model = new BoardModel(Device.GameRandom, Log) { RefillColour = NextFillColour };
        for (var i = 0; i < PoolSize; i++) elementQueue.Enqueue(CreatePooledBlock());
    }

    /// <summary>
    /// Reads both sides' knights, levels and colours from the room properties ("M_" = the room's creator,
    /// "G_" = the guest; the guest exchanges them so that the first of each pair is its own) and creates the knights.
    /// </summary>
    public void InfoSet(IReadOnlyDictionary<string, object?> infoDic, bool isMasterClient, bool isAI)
    {
        _model.IsMaster = isMasterClient;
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
    public void OnMasterClient() => _model.IsMaster = true;

    /// <summary>True when cell (x, y) holds a knight.</summary>
    public bool IsKnightPos(int x, int y) => _model.IsKnight(x, y);

    /// <summary>Writes the board to the log, row 7 first, as the numbers of each row.</summary>
    public void CurrentFieldPrint() => Log.Info(_model.FieldText());

    internal Element? GetElement(int x, int y) => _battleZone[x, y];

    internal int GetMark(int x, int y) => _model.Mark(x, y);

    /// <summary>Stands a block of colour <paramref name="c"/> on cell (x, y).</summary>
    internal Element PutBlock(int c, int x, int y)
    {
        _model.PutBlock(c, x, y);
        return ShowBlock(c, x, y);
    }

    /// <summary>Takes a block from the pool, gives it colour <paramref name="c"/> and stands it on cell (x, y) of the scene.</summary>
    private Element ShowBlock(int c, int x, int y)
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
        _model.PutKnight(ReferenceEquals(knight, _playerKnight), x, y);
        ShowKnight(knight, x, y);
    }

    private void ShowKnight(Knight knight, int x, int y)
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
