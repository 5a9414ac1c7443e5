using Duskwater.Engine;

namespace Duskwater.Ironvale;

public partial class BattleSceneUnitModuleMovementGraph
{
    /// <summary>Real-time limit of one search, in seconds.</summary>
    public const int SearchTimeOut = 1;

    public const string PathErrorLog = "get path error";

    private ThreadWorker? _work;
    private int _requestNumber;
    private List<Graph> _newPath = [];
    private PathRequest? _spareRequest;

    // Every empty answer hands out this one list; nothing adds to a received path.
    private readonly List<Graph> _noPath = [];

    // Answers alternate between two lists, so the path handed out last stays as it was while the next is written.
    private readonly List<Graph> _answerA = [];
    private readonly List<Graph> _answerB = [];

    /// <summary>The result of the last answered search.</summary>
    public List<Graph> NewPath => _newPath;

    /// <summary>The number of the latest accepted request; answers to older numbers are dropped.</summary>
    public int RequestNumber => _requestNumber;

    /// <summary>
    /// Asks for a path from the unit's cell to <paramref name="graph"/>, answered later through
    /// <see cref="OnGetPathEvent"/>. Ignored during the cooldown. Any running search of this unit is
    /// cancelled first; the unit's own cell as the goal ends there, and no cell or a blocked one is
    /// answered at once with an empty path.
    /// </summary>
    public virtual void SetDestination(Graph? graph)
    {
        if (_pathFinderCooldownTimer > 0f || Owner is null)
            return;
        CancelSearch();
        if (graph == Owner.CurrentGraph)
            return;
        if (graph is null || !(graph.Original ?? graph).IsFree)
        {
            OnReceivePath(NoPath(), false);
            return;
        }
        _pathFinderCooldownTimer = _pathFinderCooldownTime2;
        // An answered request's search has ended, so it can carry the next one; so can a cancelled one
        // once its search has run out. One that may still run is left to it.
        var request = _spareRequest is { IsAnswered: true } or { HasSearched: true } or { IsUnrun: true } ? _spareRequest : new PathRequest(this);
        _spareRequest = request;
        request.Renew(++_requestNumber, Owner.Grid, Owner.CurrentGraph, graph, _settings, _worthGraph);
        if (_work is null || !IsAlive(_work) || _work.IsDestroyed)
        {
            request.CreatedWorker = true;
            _work = ThreadHelper.StartAsync(request.SearchAction, request.EndAction, SearchTimeOut, false);
        }
        else
        {
            _work.Initialize(request.SearchAction, request.EndAction, SearchTimeOut, false);
        }
    }

    /// <summary>A path to a free cell of the base grid drawn from the battle's random source.</summary>
    public virtual void GetRandom()
    {
        if (Owner?.Grid is not { GraphsOriginal: not null } builder)
            return;
        var free = builder.GraphsOriginalList.FindAll(c => c.IsFree);
        if (free.Count == 0)
            return;
        var random = Owner?.Battle?.Random ?? Runtime.Random;
        SetDestination(free[random.Range(0, free.Count)]);
    }

    private List<Graph> NoPath()
    {
        _noPath.Clear();
        return _noPath;
    }

    /// <summary>Abandons this unit's running search; it will never answer.</summary>
    protected void CancelSearch()
    {
        if (_work is not null && IsAlive(_work) && !_work.IsDestroyed && _work.IsWork && _work.Cancel() && _spareRequest is { } unrun)
            unrun.IsUnrun = true;
    }

    private void OnSearchEnd(PathRequest request, bool isError)
    {
        // The worker drops late and cancelled runs; the number also catches a run it handed over.
        if (request.Number != _requestNumber || request.IsAnswered)
            return;
        request.IsAnswered = true;
        if (isError)
        {
            Log.Info(PathErrorLog);
            OnReceivePath(NoPath(), true);
            return;
        }
        var path = _answerA != _path && _answerA != _newPath ? _answerA : _answerB;
        path.Clear();
        if (request.Result is { } found)
            path.AddRange(found);
        if (request.CreatedWorker && OwnerUnit?.Data?.MoveType == UnitMoveType.Fly && path.Count > 0)
            path.RemoveAt(0);
        _newPath = path;
        OnReceivePath(path, false);
    }

    /// <summary>
    /// One search: everything it needs is taken on the main thread when the request is made, and its
    /// result lands in its own slot, so a search left running after it was given up touches nothing else.
    /// </summary>
    private sealed class PathRequest
    {
        private readonly BattleSceneUnitModuleMovementGraph _module;
        private BattleSceneGraphBuilder? _builder;
        private Graph? _from;
        private Graph _to = null!;
        private PathFinder.Settings? _settings;
        private GraphWorth[,]? _worth;

        public PathRequest(BattleSceneUnitModuleMovementGraph module)
        {
            _module = module;
            SearchAction = Search;
            EndAction = isError => _module.OnSearchEnd(this, isError);
        }

        public Action SearchAction { get; }

        public Action<bool> EndAction { get; }

        public int Number { get; private set; }

        public bool CreatedWorker { get; set; }

        public bool IsAnswered { get; set; }

        /// <summary>Cancelled before its search ran, and sure never to run it.</summary>
        public bool IsUnrun { get; set; }

        // The request's own result list, reused from search to search: only its search writes it.
        private readonly List<Graph> _found = [];
        private bool _hasSearched;

        /// <summary>Written by the search thread; read on the main thread only after the worker saw it complete.</summary>
        public List<Graph>? Result { get; private set; }

        /// <summary>Set by the search thread as its last act, done or failed: from then on the request is the main thread's again.</summary>
        public bool HasSearched => Volatile.Read(ref _hasSearched);

        public void Renew(int number, BattleSceneGraphBuilder? builder, Graph? from, Graph to, PathFinder.Settings? settings, GraphWorth[,]? worth)
        {
            Number = number;
            (_builder, _from, _to, _settings, _worth) = (builder, from, to, settings, worth);
            CreatedWorker = false;
            IsAnswered = false;
            IsUnrun = false;
            Result = null;
            _hasSearched = false;
        }

        // A missing grid, start cell, profile or worth array is a failed search, answered as an error.
        private void Search()
        {
            try
            {
                Result = _builder!.GetPath(_from!, _to, _settings!, _worth!, _found);
            }
            finally
            {
                Volatile.Write(ref _hasSearched, true);
            }
        }
    }
}
