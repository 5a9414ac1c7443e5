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
            OnReceivePath([], false);
            return;
        }
        _pathFinderCooldownTimer = _pathFinderCooldownTime2;
        var request = new PathRequest(++_requestNumber, BattleSceneGraphBuilder.Instance, Owner.CurrentGraph, graph, _settings, _worthGraph);
        if (_work is null || !IsAlive(_work) || _work.IsDestroyed)
        {
            request.CreatedWorker = true;
            _work = ThreadHelper.StartAsync(request.Search, isError => OnSearchEnd(request, isError), SearchTimeOut, false);
        }
        else
        {
            _work.Initialize(request.Search, isError => OnSearchEnd(request, isError), SearchTimeOut, false);
        }
    }

    /// <summary>A path to a free cell of the base grid drawn from the battle's random source.</summary>
    public virtual void GetRandom()
    {
        if (BattleSceneGraphBuilder.Instance is not { GraphsOriginal: not null } builder)
            return;
        var free = builder.GraphsOriginalList.FindAll(c => c.IsFree);
        if (free.Count == 0)
            return;
        var random = BattleScope.Current?.Random ?? Runtime.Random;
        SetDestination(free[random.Range(0, free.Count)]);
    }

    /// <summary>Abandons this unit's running search; it will never answer.</summary>
    protected void CancelSearch()
    {
        if (_work is not null && IsAlive(_work) && !_work.IsDestroyed && _work.IsWork)
            _work.Cancel();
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
            OnReceivePath([], true);
            return;
        }
        var path = request.Result ?? [];
        if (request.CreatedWorker && OwnerUnit?.Data?.MoveType == UnitMoveType.Fly && path.Count > 0)
            path.RemoveAt(0);
        _newPath = path;
        OnReceivePath(path, false);
    }

    /// <summary>
    /// One search: everything it needs is taken on the main thread when the request is made, and its
    /// result lands in its own slot, so a search left running after it was given up touches nothing else.
    /// </summary>
    private sealed class PathRequest(int number, BattleSceneGraphBuilder? builder, Graph? from, Graph to, PathFinder.Settings? settings, GraphWorth[,]? worth)
    {
        public int Number { get; } = number;

        public bool CreatedWorker { get; set; }

        public bool IsAnswered { get; set; }

        /// <summary>Written by the search thread; read on the main thread only after the worker saw it complete.</summary>
        public List<Graph>? Result { get; private set; }

        // A missing grid, start cell, profile or worth array is a failed search, answered as an error.
        public void Search() => Result = builder!.GetPath(from!, to, settings!, worth!);
    }
}
