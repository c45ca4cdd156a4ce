/* The few raylib calls the reference windows use, declared here so that they build against the shipped
 * libraylib.so alone (the package carries no header). Also the marks the benchmark reads. */
#ifndef PAIRLINE_REFERENCE_WINDOW_H
#define PAIRLINE_REFERENCE_WINDOW_H

#include <stdbool.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>

typedef struct Color { unsigned char r, g, b, a; } Color;
typedef struct Vector2 { float x, y; } Vector2;

void SetTraceLogLevel(int level);
void SetConfigFlags(unsigned int flags);
void InitWindow(int width, int height, const char *title);
void SetWindowSize(int width, int height);
void SetWindowPosition(int x, int y);
int GetCurrentMonitor(void);
int GetMonitorWidth(int monitor);
int GetMonitorHeight(int monitor);
void SetTargetFPS(int fps);
bool WindowShouldClose(void);
void BeginDrawing(void);
void EndDrawing(void);
void ClearBackground(Color color);
void DrawRectangle(int x, int y, int width, int height, Color color);
void DrawCircle(int x, int y, float radius, Color color);
void DrawLineEx(Vector2 from, Vector2 to, float thick, Color color);
void DrawText(const char *text, int x, int y, int size, Color color);
void CloseWindow(void);

#define LOG_WARNING 4
#define FLAG_WINDOW_RESIZABLE 0x00000004

static const Color background = {0x0F, 0x12, 0x18, 0xFF};

/* A "Name:   N kB" line of a /proc file, in KiB; -1 when it is not there. */
static long proc_kib(const char *path, const char *name)
{
    FILE *f = fopen(path, "r");
    char line[256];
    long kib = -1;
    size_t n = strlen(name);
    while (f && fgets(line, sizeof line, f)) {
        if (strncmp(line, name, n) == 0) {
            kib = strtol(line + n, NULL, 10);
            break;
        }
    }
    if (f) {
        fclose(f);
    }
    return kib;
}

/* Opens the window as the game does: made at 540 x 960, then fitted to 86 % of the monitor's height. */
static void open_window(const char *title)
{
    SetTraceLogLevel(LOG_WARNING);
    SetConfigFlags(FLAG_WINDOW_RESIZABLE);
    InitWindow(540, 960, title);
    int m = GetCurrentMonitor();
    int mw = GetMonitorWidth(m), mh = GetMonitorHeight(m);
    if (mw > 0 && mh > 0) {
        int h = (int)(mh * 0.86f + 0.5f);
        h = h < 640 ? 640 : h;
        int w = (int)(h * 9.0f / 16.0f + 0.5f);
        w = w < 360 ? 360 : w;
        SetWindowSize(w, h);
        SetWindowPosition((mw - w) / 2 > 0 ? (mw - w) / 2 : 0, (mh - h) / 2 > 0 ? (mh - h) / 2 : 0);
    }
    SetTargetFPS(60);
}

/* Frames to run from the command line (0: until the window is closed or the process is ended). */
static long frames_wanted(int argc, char **argv)
{
    for (int i = 1; i + 1 < argc; i++) {
        if (strcmp(argv[i], "--frames") == 0) {
            return strtol(argv[i + 1], NULL, 10);
        }
    }
    return 0;
}

static void marks(long frame)
{
    if (frame == 1) {
        printf("mark first-frame\n");
        fflush(stdout);
    }
    if (frame == 300) {
        printf("mark frame=300 rss-kib=%ld pss-kib=%ld\n", proc_kib("/proc/self/status", "VmRSS:"),
               proc_kib("/proc/self/smaps_rollup", "Pss:"));
        fflush(stdout);
    }
}

#endif
