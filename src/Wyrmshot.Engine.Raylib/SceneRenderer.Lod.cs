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
    }
}
