/*
 * Checks how the game settles the software renderer's thread count from the player's
 * LP_NUM_THREADS. ToSet decides from the player's text alone, and Described words the log line
 * from the renderer's name, the player's value and that decision.
 */
using Chocolatera.Desktop.Window;
namespace Chocolatera.Desktop.Tests;

public class RendererThreadsTests
{
    [Theory]
    // The player's value -> what the game sets before the window opens (null: the player's stands).
    [InlineData(null, "2")]
    [InlineData("", "2")]
    [InlineData("  ", "2")]
    [InlineData("many", "2")]
    [InlineData("x4", "2")]
    [InlineData("4", null)]
    [InlineData("0", null)]
    [InlineData(" 16", null)]
    [InlineData("+3", null)]
    // Mesa reads the leading digits and passes over the rest.
    [InlineData("8 threads", null)]
    public void The_game_chooses_two_threads_unless_the_player_set_a_number(string? players, string? set)
    {
        // Null means there is nothing to set. A leading space or plus sign still makes a number,
        // and so does 0, but "x4" does not, as its digit is not at the start.
        Assert.Equal(set, RendererThreads.ToSet(players));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", null, "2", "2 hilos, elegidos por el juego (LP_NUM_THREADS no estaba puesta)")]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "many", "2", "2 hilos, elegidos por el juego (LP_NUM_THREADS=\"many\" no es un número)")]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "6", null, "LP_NUM_THREADS=6 del jugador, se respeta")]
    [InlineData("Mesa Intel(R) UHD Graphics 620", null, "2", "LP_NUM_THREADS no le afecta")]
    [InlineData("", "6", null, "un renderizador desconocido: LP_NUM_THREADS no le afecta")]
    public void The_log_says_which_renderer_and_whose_thread_count(string renderer, string? players, string? set, string says)
    {
        // The decision is passed in, not worked out here, so each case pairs the player's value
        // with what ToSet returns for it.
        string line = RendererThreads.Described(renderer, players, set);
        Assert.Contains(says, line);
        // With an empty name there is nothing to look for; the line then speaks of an unknown
        // renderer.
        if (renderer.Length > 0)
            Assert.Contains(renderer, line);
    }
}
