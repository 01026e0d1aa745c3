using System.Numerics;

public partial class SquadBase
{
    [NonSerialized] private readonly List<(float Distance, Character Member)> _byDistance = new(64);
    [NonSerialized] private Action? _onWallBroken;

    /// <summary>
    /// Starts paying for <paramref name="wall"/>: too few members lose at once; otherwise the members nearest the wall
    /// walk up to it one every <see cref="BREAK_WALL_INTERVAL"/> seconds and leave the squad, and the wall breaks.
    /// A null wall sends every member back to the squad.
    /// </summary>
    public void ToggleBreakWall(Wall? wall)
    {
        if (!GameController._pExists)
        {
            return;
        }
        _wall = wall;
        if (wall == null)
        {
            for (var i = _characters.Count - 1; i >= 0; i--)
            {
                if (i < _characters.Count)
                {
                    _characters[i].SwitchState(Character.EState.SQUAD, null);
                }
            }
            return;
        }
        ToggleRunningAudio(false);
        var pieces = wall._pRequiredHits;
        if (_characters.Count < pieces)
        {
            GameController._pInstance!.SwitchState(EGameState.GAME_OVER);
            return;
        }
        SortByDistance(wall.Transform.Position);
        for (var i = pieces - 1; i >= 0; i--)
        {
            var member = _characters[i];
            member.SendToWall(i * BREAK_WALL_INTERVAL);
            RemoveCharacter(member);
        }
        wall.Destroy(_onWallBroken);
    }

    private void KeepRoomByDistance(int room)
    {
        if (_byDistance.Capacity < room)
        {
            _byDistance.Capacity = room;
        }
    }

    /// <summary>Orders the members nearest first; equal distances keep their order.</summary>
    private void SortByDistance(Vector3 point)
    {
        _byDistance.Clear();
        for (var i = 0; i < _characters.Count; i++)
        {
            _byDistance.Add((Vector3.Distance(_characters[i].Transform.Position, point), _characters[i]));
        }
        // Insertion sort: stable, and the list is short.
        for (var i = 1; i < _byDistance.Count; i++)
        {
            var item = _byDistance[i];
            var j = i - 1;
            while (j >= 0 && _byDistance[j].Distance > item.Distance)
            {
                _byDistance[j + 1] = _byDistance[j];
                j--;
            }
            _byDistance[j + 1] = item;
        }
        for (var i = 0; i < _byDistance.Count; i++)
        {
            _characters[i] = _byDistance[i].Member;
        }
        _byDistance.Clear();
    }
}
