/* The floor for start-up and idle CPU: a window that only clears itself, 60 times a second. */
#include "window.h"

int main(int argc, char **argv)
{
    long frames = frames_wanted(argc, argv);
    open_window("empty");
    for (long n = 1; !WindowShouldClose() && (frames == 0 || n <= frames); n++) {
        BeginDrawing();
        ClearBackground(background);
        EndDrawing();
        marks(n);
    }
    CloseWindow();
    return 0;
}
