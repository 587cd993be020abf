using Pelloria.Engine.Scene;

namespace Pelloria.SongBook;

/// <summary>
/// The song-book scene's controller. Its start-up and per-frame handlers do nothing (the song book and
/// the roll do the work), so it overrides neither and costs nothing per frame.
/// </summary>
public sealed class Scene : Behaviour
{
}
