// Counts the GL draw calls a process makes, for the benchmarks' draw figures: preloaded, it answers the
// window library's look-ups of GL entry points with wrappers that count, then call the driver's own.
// With QUARN_GL_COUNT_LOG naming a file, each shown frame appends its draw calls there as a line, for a process the
// benchmark does not drive itself (a scripted client).
// Build: gcc -shared -fPIC -O2 -o glcount.so glcount.c -ldl
#define _GNU_SOURCE
#include <dlfcn.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>

typedef void (*proc)(void);
typedef proc (*proc_lookup)(const unsigned char *);

static volatile long draws;

// Read by the benchmark through the dynamic loader.
long glcount_draws(void) { return draws; }

static void *(*real_dlsym)(void *, const char *);
static proc_lookup real_get_proc_arb;
static proc_lookup real_get_proc;

static void (*real_draw_elements)(unsigned, int, unsigned, const void *);
static void (*real_draw_arrays)(unsigned, int, int);
static void (*real_draw_elements_instanced)(unsigned, int, unsigned, const void *, int);
static void (*real_draw_arrays_instanced)(unsigned, int, int, int);
static void (*real_draw_range_elements)(unsigned, unsigned, unsigned, int, unsigned, const void *);
static void (*real_draw_elements_base_vertex)(unsigned, int, unsigned, const void *, int);

static void draw_elements(unsigned m, int c, unsigned t, const void *i) { draws++; real_draw_elements(m, c, t, i); }
static void draw_arrays(unsigned m, int f, int c) { draws++; real_draw_arrays(m, f, c); }
static void draw_elements_instanced(unsigned m, int c, unsigned t, const void *i, int n) { draws++; real_draw_elements_instanced(m, c, t, i, n); }
static void draw_arrays_instanced(unsigned m, int f, int c, int n) { draws++; real_draw_arrays_instanced(m, f, c, n); }
static void draw_range_elements(unsigned m, unsigned s, unsigned e, int c, unsigned t, const void *i) { draws++; real_draw_range_elements(m, s, e, c, t, i); }
static void draw_elements_base_vertex(unsigned m, int c, unsigned t, const void *i, int b) { draws++; real_draw_elements_base_vertex(m, c, t, i, b); }

static void (*real_swap)(void *, unsigned long);
static FILE *frame_log;
static long logged;

static void swap(void *display, unsigned long drawable)
{
    static int opened;
    if (!opened)
    {
        opened = 1;
        const char *path = getenv("QUARN_GL_COUNT_LOG");
        frame_log = path && *path ? fopen(path, "a") : NULL;
    }
    if (frame_log)
    {
        fprintf(frame_log, "%ld\n", draws - logged);
        fflush(frame_log);
    }
    logged = draws;
    real_swap(display, drawable);
}

static void init(void)
{
    if (!real_dlsym)
    {
        real_dlsym = dlvsym(RTLD_NEXT, "dlsym", "GLIBC_2.34");
        if (!real_dlsym)
        {
            real_dlsym = dlvsym(RTLD_NEXT, "dlsym", "GLIBC_2.2.5");
        }
    }
}

// The driver's entry point in place of a counted one: kept, and the wrapper handed out.
static proc wrap(const char *name, proc real)
{
    if (!real)
    {
        return real;
    }
#define WRAP(n, r, w) if (strcmp(name, n) == 0) { r = (void *)real; return (proc)w; }
    WRAP("glDrawElements", real_draw_elements, draw_elements)
    WRAP("glDrawArrays", real_draw_arrays, draw_arrays)
    WRAP("glDrawElementsInstanced", real_draw_elements_instanced, draw_elements_instanced)
    WRAP("glDrawArraysInstanced", real_draw_arrays_instanced, draw_arrays_instanced)
    WRAP("glDrawRangeElements", real_draw_range_elements, draw_range_elements)
    WRAP("glDrawElementsBaseVertex", real_draw_elements_base_vertex, draw_elements_base_vertex)
#undef WRAP
    return real;
}

static proc get_proc_arb(const unsigned char *name) { return wrap((const char *)name, real_get_proc_arb(name)); }
static proc get_proc(const unsigned char *name) { return wrap((const char *)name, real_get_proc(name)); }

void *dlsym(void *handle, const char *name)
{
    init();
    void *found = real_dlsym(handle, name);
    if (!found)
    {
        return found;
    }
    if (strcmp(name, "glXGetProcAddressARB") == 0)
    {
        real_get_proc_arb = (proc_lookup)found;
        return (void *)get_proc_arb;
    }
    if (strcmp(name, "glXSwapBuffers") == 0)
    {
        real_swap = (void (*)(void *, unsigned long))found;
        return (void *)swap;
    }
    if (strcmp(name, "glXGetProcAddress") == 0)
    {
        real_get_proc = (proc_lookup)found;
        return (void *)get_proc;
    }
    return (void *)wrap(name, (proc)found);
}
