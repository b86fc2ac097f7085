using Brickwork.Engine.Scenes;
using Brickwork.Engine.Services.Navigation;
using Brickwork.Engine.Storage;
using Brickwork.Engine.Timing;

namespace Brickwork.Game.Utilities;

/// <summary>
/// Builds the navigation mesh of the surface on its object before the first frame and, with
/// <see cref="_isUpdate"/>, rebuilds it every <see cref="_timeUpdate"/> seconds of game time.
/// </summary>
public sealed partial class NavMeshSettings : Component
{
    public bool _isUpdate;
    public float _timeUpdate;
    public float _timerUpdate;
    public NavMeshSurface? _surface;

    protected override void Start()
    {
        _surface = Platform.NavMesh.FindSurface(GameObject);
        if (_surface == null)
        {
            Log.Content($"NavMeshSettings on '{Name}' has no navigation surface beside it.");
            return;
        }
        Platform.NavMesh.BuildNavMesh(_surface);
    }

    protected override void Update()
    {
        if (!_isUpdate) return;
        _timerUpdate += Time.DeltaTime;
        if (_timerUpdate >= _timeUpdate)
        {
            // The frame's overshoot is dropped: the next period counts from this frame.
            _timerUpdate = 0f;
            UpdateNavMesh();
        }
    }

    /// <summary>Rebuilds the surface's data from the scene now and hands it to the navigation system.</summary>
    public void UpdateNavMesh()
    {
        if (_surface == null) return;
        Platform.NavMesh.UpdateNavMesh(_surface);
        Platform.NavMesh.AddNavMeshData(_surface);
    }
}
