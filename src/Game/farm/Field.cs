using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// The crop field of one parcel: a 5 × 5 grid of cells growing one crop. Fields of the same crop on neighbouring
/// parcels join: one master field owns the cells of the whole group, with a seam row between each joined pair.
/// </summary>
public class Field : Behaviour, IParcelContent
{
    /// <summary>The state of a field and of its cells, and the tool a character holds.</summary>
    public enum State
    {
        Null = -1,
        Seed = 0,
        Water = 1,
        Harvest = 2,
    }

    public const int STATE_COUNT = 3;
    public const int NB_FIELD_CELLS_SIDE = 5;
    public const float FIELD_CELLS_SIZE = 1f;
    /// <summary>A state other than harvest completes once this many cells or fewer are left in it.</summary>
    public const float STATE_TOLERANCE = 3f;
    /// <summary>Squared distance from the farmer under which the field's sign is shown.</summary>
    public const float SignDistanceSquared = 80f;

    /// <summary>The crop grown.</summary>
    [Content(Required = true)]
    public CropData? Crop;
    public int UnlockOrder = 1;
    [Content(Required = true)]
    public FieldCell? FieldCellPrefab;
    /// <summary>The cells this field owns; non-empty only for a master field.</summary>
    public List<FieldCell> FieldCells = new();
    /// <summary>Fields of the same crop on the four neighbouring parcels.</summary>
    public List<Field> ConnectedFields = new();

    private State _fieldState = State.Seed;
    private Parcel? _parentParcel;
    private FieldSave? _thisFieldSave;
    private bool _cellsBuilt;
    private SignHandle _sign;

    public State FieldState => _fieldState;

    public Parcel? ParentParcel => _parentParcel ??= SceneObject.GetComponentInParent<Parcel>(includeInactive: true);

    /// <summary>Whether <see cref="InitCells"/> has run.</summary>
    public bool CellsBuilt => _cellsBuilt;

    /// <summary>The sign over the field, fading out or not; none when no sign exists.</summary>
    public FieldSign? Sign => _sign.Sign;

    protected override void Awake() => JoinNeighbours();

    /// <summary>Joins the fields of the same crop on the four neighbouring parcels, both ways, without duplicates.</summary>
    public void JoinNeighbours()
    {
        var world = WorldController.Instance;
        var parcel = ParentParcel;
        if (world == null || parcel == null || Crop == null) return;
        var p = parcel.Transform.Position;
        Span<(float dx, float dz)> steps = [(Parcel.Size, 0f), (0f, Parcel.Size), (-Parcel.Size, 0f), (0f, -Parcel.Size)];
        foreach (var (dx, dz) in steps)
        {
            var other = world.GetParcelAtPosition(p.x + dx, p.z + dz)?.Field;
            if (other == null || other == this || !ReferenceEquals(other.Crop, Crop)) continue;
            if (!ConnectedFields.Contains(other)) ConnectedFields.Add(other);
            if (!other.ConnectedFields.Contains(this)) other.ConnectedFields.Add(this);
        }
    }

    /// <summary>The masters reached from this field through unlocked joined fields, in depth-first order.</summary>
    public List<Field> FindMasterFields()
    {
        var masters = new List<Field>();
        FindMasterFields(masters);
        return masters;
    }

    // The walk's marks and stack, kept for the next walk (each worker looks for its master field at every trip).
    private readonly HashSet<Field> _walkVisited = new();
    private readonly Stack<Field> _walkStack = new();

    /// <summary><see cref="FindMasterFields()"/> into a list the caller keeps (cleared first).</summary>
    public void FindMasterFields(List<Field> masters)
    {
        masters.Clear();
        var visited = _walkVisited;
        var stack = _walkStack;
        visited.Clear();
        stack.Clear();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var field = stack.Pop();
            if (!visited.Add(field)) continue;
            if (field.ParentParcel is { IsLocked: true }) continue;
            if (field.FieldCells.Count > 0) masters.Add(field);
            for (int i = field.ConnectedFields.Count - 1; i >= 0; i--)
                if (field.ConnectedFields[i] != null && !visited.Contains(field.ConnectedFields[i])) stack.Push(field.ConnectedFields[i]);
        }
        // Nothing kept holds on to fields that go.
        visited.Clear();
    }

    public void OnParcelInit(bool fromInit) => InitCells(fromInit);

    public MiniMapCell.Kind MapKind => MiniMapCell.Kind.Field;

    /// <summary>Builds the field's cells (at start-up, or 0.5 s after an interactive unlock) into its group's master.</summary>
    public void InitCells(bool fromInit)
    {
        if (_cellsBuilt) return;
        JoinNeighbours();
        var masters = FindMasterFields();
        Field master;
        if (masters.Count == 0)
        {
            master = this;
            var record = FindSave(create: true);
            if (record != null) _fieldState = ToState(record.State);
        }
        else if (masters.Count == 1) master = masters[0];
        else
        {
            // This field bridges separate groups: it becomes the one master and takes every cell over.
            master = this;
            _fieldState = masters[0]._fieldState;
            foreach (var other in masters)
            {
                foreach (var cell in other.FieldCells.ToList())
                {
                    cell.BindToField(this);
                    cell.Init();
                    // Only a master in Water moves them on: from Seed, Harvest is not one quiet step away.
                    if (_fieldState == State.Seed || Next(_fieldState) == State.Seed) continue;
                    cell.ChangeState(_fieldState, false, false, null, false, true);
                }
                other.FieldCells.Clear();
            }
        }
        _cellsBuilt = true;
        var p = Transform.Position;
        for (int i = 0; i < NB_FIELD_CELLS_SIDE; i++)
            for (int j = 0; j < NB_FIELD_CELLS_SIDE; j++)
                master.SpawnCell(new Vector3(p.x + (i - 2) * FIELD_CELLS_SIZE, p.y, p.z + (j - 2) * FIELD_CELLS_SIZE), fromInit);
        foreach (var other in ConnectedFields)
        {
            if (other == null || !other._cellsBuilt || other.ParentParcel is { IsLocked: true }) continue;
            Vector3 d = (p - other.Transform.Position).normalized;
            var along = new Vector3(-d.z, d.y, d.x);
            Vector3 border = other.Transform.Position + d * (Parcel.Size / 2f);
            for (int k = 0; k < NB_FIELD_CELLS_SIDE; k++) master.SpawnCell(border + along * (k - 2), fromInit);
        }
    }

    private void SpawnCell(Vector3 pos, bool fromInit)
    {
        if (FieldCellPrefab == null)
        {
            Log.Error($"Field \"{Name}\" has no cell template");
            return;
        }
        var cell = SceneObject.Instantiate(FieldCellPrefab, pos, Quaternion.identity, Transform);
        if (!fromInit)
        {
            var farmer = GameController.Instance?.Player;
            float delay = farmer != null ? 0.125f * Vector3.Distance(farmer.Transform.Position, pos) : 0f;
            var t = cell.Transform;
            t.Position = pos + new Vector3(0f, 2f, 0f);
            t.LocalScale = Vector3.one * 0.01f;
            t.TweenMove(pos, 0.3f).SetDelay(delay).SetLink(cell.SceneObject);
            t.TweenScale(Vector3.one, 0.25f).SetEase(Ease.OutQuad).SetDelay(delay).SetLink(cell.SceneObject);
        }
        cell.BindToField(this);
        cell.ChangeState(_fieldState, false, false, null, true, true);
    }

    /// <summary>How many of its cells are in the field's state.</summary>
    public int GetIncompleteCells()
    {
        int n = 0;
        foreach (var cell in FieldCells)
            if (cell != null && cell.CurrentState == _fieldState) n++;
        return n;
    }

    /// <summary>Told by a cell after every state change made by work: the field moves on when no cell is left behind.</summary>
    public void OnCellStateChanged(FieldCell cell, bool isPlayer)
    {
        int n = GetIncompleteCells();
        if (n > 0)
        {
            if (n <= STATE_TOLERANCE && _fieldState != State.Harvest) CompleteState(_fieldState, false);
            return;
        }
        _fieldState = Next(_fieldState);
        var record = FindSave(create: true);
        if (record != null) record.State = (int)_fieldState;
        GameController.HoldingsChanged();
        if (isPlayer && _fieldState != State.Harvest) GameController.Instance?.CheckAdEvents();
    }

    /// <summary>Moves on by one step, with no character, every cell in <paramref name="state"/> (with force, every cell).</summary>
    private readonly List<List<FieldCell>> _completing = new();
    private int _completingDepth;

    public void CompleteState(State state, bool force)
    {
        // A cell's change may change the list, and completes the field again from inside this walk (the last cells of
        // the tolerance): each depth walks a kept copy of its own.
        int depth = _completingDepth++;
        if (depth == _completing.Count) _completing.Add(new List<FieldCell>());
        var cells = _completing[depth];
        cells.AddRange(FieldCells);
        try
        {
            foreach (var cell in cells)
                if (cell != null && cell.ParentField != null && (force || cell.CurrentState == state)) cell.Upgrade(null);
        }
        finally
        {
            cells.Clear();
            _completingDepth--;
        }
    }

    /// <summary>The cell nearest to <paramref name="pos"/> on the ground plane within √2; only cells in the field's state when asked.</summary>
    public FieldCell? GetClosestFieldCellToPos(Vector3 pos, bool searchForNotCultivated)
    {
        FieldCell? best = null;
        float bestDistance = 2f;
        foreach (var cell in FieldCells)
        {
            if (cell == null || (searchForNotCultivated && cell.CurrentState != _fieldState)) continue;
            var c = cell.Transform.Position;
            float d = (c.x - pos.x) * (c.x - pos.x) + (c.z - pos.z) * (c.z - pos.z);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = cell;
            }
        }
        return best;
    }

    /// <summary>The mean position of the field's own cells (asked only of fields that own cells).</summary>
    public Vector3 GetSignPosition()
    {
        if (FieldCells.Count == 0) return Transform.Position;
        var sum = Vector3.zero;
        foreach (var cell in FieldCells) sum += cell.Transform.Position;
        return sum / FieldCells.Count;
    }

    /// <summary>
    /// The sign shows while the farmer is near and not working this field. Both calls come every frame: a hidden sign
    /// fades out once and goes; a sign still fading when the farmer comes back goes first, then a new one appears.
    /// </summary>
    protected override void Update()
    {
        var parcel = ParentParcel;
        if (parcel != null && parcel.IsLocked) return;
        var farmer = GameController.Instance?.Player;
        if (farmer != null && (farmer.Transform.Position - Transform.Position).sqrMagnitude < SignDistanceSquared && farmer.CurrentField != this)
            ShowFieldSign();
        else HideFieldSign();
    }

    /// <summary>Creates the sign when none exists, the field owns cells and the tutorial is not running.</summary>
    public void ShowFieldSign()
    {
        if (Sign != null || FieldCells.Count == 0 || TutoManager.Instance?.IsInTutorial == true) return;
        _sign = UIController.Instance?.ShowSign(this) ?? default;
    }

    public void HideFieldSign() => Sign?.Hide();

    private FieldSave? FindSave(bool create)
    {
        if (_thisFieldSave != null) return _thisFieldSave;
        var save = GameController.GameSave;
        if (save == null) return null;
        for (int i = save.Fields.Count - 1; i >= 0; i--)
            if (save.Fields[i].Name == Name) return _thisFieldSave = save.Fields[i];
        if (!create) return null;
        _thisFieldSave = new FieldSave { Name = Name, State = (int)_fieldState };
        save.Fields.Add(_thisFieldSave);
        return _thisFieldSave;
    }

    public static State Next(State state) => (State)(((int)state + 1) % STATE_COUNT);

    // A corrupt record must not put the field outside the cycle.
    private static State ToState(int value) => value is >= 0 and < STATE_COUNT ? (State)value : State.Seed;
}
