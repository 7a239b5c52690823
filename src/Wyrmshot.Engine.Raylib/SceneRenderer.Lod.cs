using System.Numerics;

namespace Wyrmshot.Engine.Raylib;

/// <summary>Levels of detail: each camera draws one level of every <see cref="LodGroup"/>, chosen by its view distance.</summary>
internal sealed partial class SceneRenderer
{
    struct GroupItem
    {
        public LodGroup Group;
        public Vector3 Center;   // world bounds of its first level
        public float Radius;
    }

    readonly List<LodGroup> _lodComponents = new();
    GroupItem[] _groups = new GroupItem[32];
    int[] _groupLevels = new int[32];
    int _groupCount;
    /// <summary>The level each camera drew of each group last, so that a level holds within its margin.</summary>
    readonly Dictionary<(LodGroup, Camera), int> _drawnLevels = new();
    long _drawnGeneration = -1;

    /// <summary>Puts every level of the frame's active groups among the items (each drawn only when its level is chosen).</summary>
    void CollectLodGroups(World world)
    {
        if (world.Scenes.Generation != _drawnGeneration) { _drawnLevels.Clear(); _drawnGeneration = world.Scenes.Generation; }
        _lodComponents.Clear();
        world.CollectComponents(_lodComponents);
        // the groups of a scene gone must not keep its meshes
        Array.Clear(_groups, 0, _groupCount);
        _groupCount = 0;
        foreach (var g in _lodComponents)
        {
            if (!g.enabled || g.levels.Length == 0 || !g.gameObject.activeInHierarchy) continue;
            var world4 = g.transform.localToWorldMatrix;
            int index = _groupCount, first = -1;
            for (int k = 0; k < g.levels.Length; k++)
            {
                var level = g.levels[k];
                var gm = level?.mesh == null ? null : _gpu.Get(level.mesh);
                if (gm == null) continue;
                AddItem(gm, level!.material, world4, g.layerMask, g.isStatic, index, k);
                if (first < 0) first = _itemCount - 1;
            }
            if (first < 0) continue;
            if (_groupCount == _groups.Length) { Array.Resize(ref _groups, _groups.Length * 2); Array.Resize(ref _groupLevels, _groups.Length); }
            _groups[_groupCount++] = new GroupItem { Group = g, Center = _items[first].Center, Radius = _items[first].Radius };
        }
        CollectNearViews();
    }

    /// <summary>Each renderer's mesh drawn with a lighter one near a point (see <see cref="NearView"/>): its own group of two levels.</summary>
    NearView?[] _nearViews = new NearView?[8];
    int[] _nearGroups = new int[8];
    int _nearCount;

    /// <summary>
    /// Every item of a plain renderer whose mesh has a <see cref="NearView"/> becomes the second level of a group of
    /// its own, the lighter mesh (same material, place, layer) the first; <see cref="ChooseLevels"/> picks one per camera.
    /// </summary>
    void CollectNearViews()
    {
        Array.Clear(_nearViews, 0, _nearCount);
        _nearCount = 0;
        int items = _itemCount;
        for (int i = 0; i < items; i++)
        {
            ref var it = ref _items[i];
            if (it.Group >= 0 || it.Batch != null || !it.Gpu.Source.TryGetTarget(out var whole) || NearView.Of(whole) is not { } view) continue;
            var gm = _gpu.Get(view.Mesh);
            if (gm == null) continue;
            int group = _groupCount + _nearCount;
            if (group >= _groupLevels.Length) Array.Resize(ref _groupLevels, Math.Max(_groupLevels.Length * 2, group + 1));
            if (_nearCount == _nearViews.Length) { Array.Resize(ref _nearViews, _nearCount * 2); Array.Resize(ref _nearGroups, _nearCount * 2); }
            _nearViews[_nearCount] = view;
            _nearGroups[_nearCount++] = group;
            it.Group = group;
            it.Level = 1;
            var (material, world4, layer, isStatic) = (it.Material, it.World, it.Layer, it.Static);
            AddItem(gm, material, world4, layer, isStatic, group, 0);
        }
    }

    /// <summary>The level of each group this camera draws; <paramref name="full"/> (a picture kept for a minimap) takes the first.</summary>
    void ChooseLevels(Camera cam, Vector3 camPos, bool full)
    {
        for (int i = 0; i < _groupCount; i++)
        {
            ref var g = ref _groups[i];
            if (full) { _groupLevels[i] = 0; continue; }
            float distance = MathF.Max(0f, Vector3.Distance(camPos, g.Center) - g.Radius);
            var key = (g.Group, cam);
            int before = _drawnLevels.TryGetValue(key, out int b) ? b : -1;
            int level = g.Group.Choose(LodGroup.ViewDistance(distance, cam.fieldOfView), before);
            if (level != before) _drawnLevels[key] = level;
            _groupLevels[i] = level;
        }
        for (int i = 0; i < _nearCount; i++) _groupLevels[_nearGroups[i]] = _nearViews[i]!.DrawnFrom(camPos, full) ? 0 : 1;
    }
}
