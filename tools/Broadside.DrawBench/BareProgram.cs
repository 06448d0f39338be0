using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Broadside.DrawBench;

/// <summary>
/// A bare MonoGame program: opens a 1280 × 720 window as the game does, loads the recorded frame's textures from raw
/// pixel files and draws its quads every frame, then exits after the asked number of frames.
/// </summary>
public static class BareProgram
{
    public static int Run(Options o)
    {
        if (o.Quads == null)
        {
            Console.Error.WriteLine("--bare needs --quads FOLDER");
            return 2;
        }
        using var game = new BareGame(o.Quads, o.Frames);
        game.Run();
        return 0;
    }

    private sealed class BareGame : Microsoft.Xna.Framework.Game
    {
        private readonly string _folder;
        private readonly int _frames;
        private int _drawn;
        private SpriteBatch _batch = null!;
        private QuadSet _quads = null!;

        public BareGame(string folder, int frames)
        {
            _folder = folder;
            _frames = frames;
            _ = new GraphicsDeviceManager(this)
            {
                SynchronizeWithVerticalRetrace = true,
                GraphicsProfile = GraphicsProfile.Reach,
                PreferredBackBufferWidth = 1280,
                PreferredBackBufferHeight = 720,
            };
            IsFixedTimeStep = true;
            TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
            Window.Title = "bare";
        }

        protected override void LoadContent()
        {
            _batch = new SpriteBatch(GraphicsDevice);
            _quads = QuadSet.Load(_folder, GraphicsDevice);
        }

        protected override void Draw(GameTime gameTime)
        {
            _quads.Draw(_batch, GraphicsDevice);
            if (++_drawn >= _frames) Exit();
            base.Draw(gameTime);
        }
    }
}
