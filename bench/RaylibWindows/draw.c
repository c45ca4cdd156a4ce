/* The floor for memory: a window that draws a little of every kind each frame, so the software renderer
 * has compiled its shaders and rasterizes text, as any program that draws does. */
#include "window.h"

int main(int argc, char **argv)
{
    long frames = frames_wanted(argc, argv);
    open_window("draw");
    const Color ink = {0xF4, 0x78, 0x86, 0xFF};
    const Color line = {0x5B, 0xC0, 0xEB, 0xFF};
    const Color text = {0xEE, 0xEE, 0xEE, 0xFF};
    for (long n = 1; !WindowShouldClose() && (frames == 0 || n <= frames); n++) {
        BeginDrawing();
        ClearBackground(background);
        DrawRectangle(40, 40, 160, 90, ink);
        DrawCircle(300, 200, 60.0f, ink);
        DrawLineEx((Vector2){40, 320}, (Vector2){420, 420}, 12.0f, line);
        DrawText("Pairline reference", 40, 480, 32, text);
        EndDrawing();
        marks(n);
    }
    CloseWindow();
    return 0;
}
