/*
 * Preloaded into the game or the bare window by bench/compare: stands in for raylib's
 * SwapScreenBuffer, calls the real one, and on the first call writes the monotonic clock (ns)
 * to the file named by VORLIX_BENCH_FIRST_SWAP. The bench takes the same clock just before it
 * starts the process, so both programs are timed from launch to the first presented frame
 * in exactly the same way, from outside their own code.
 */
#define _GNU_SOURCE
#include <dlfcn.h>
#include <link.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <time.h>

typedef void (*swap_fn)(void);
static swap_fn real_swap;
static int stamped;

static int find_raylib(struct dl_phdr_info *info, size_t size, void *data)
{
    (void)size;
    if (info->dlpi_name && strstr(info->dlpi_name, "libraylib")) {
        void *h = dlopen(info->dlpi_name, RTLD_NOW | RTLD_NOLOAD);
        if (h) {
            *(swap_fn *)data = (swap_fn)dlsym(h, "SwapScreenBuffer");
            return 1;
        }
    }
    return 0;
}

void SwapScreenBuffer(void)
{
    if (!real_swap) {
        dl_iterate_phdr(find_raylib, &real_swap);
    }
    if (real_swap && real_swap != SwapScreenBuffer) {
        real_swap();
    }
    if (!stamped) {
        stamped = 1;
        struct timespec t;
        clock_gettime(CLOCK_MONOTONIC, &t);
        const char *path = getenv("VORLIX_BENCH_FIRST_SWAP");
        FILE *f = path ? fopen(path, "w") : NULL;
        if (f) {
            fprintf(f, "%lld\n", (long long)t.tv_sec * 1000000000LL + t.tv_nsec);
            fclose(f);
        }
    }
}
