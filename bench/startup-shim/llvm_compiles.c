/*
 * What Mesa's software renderer (llvmpipe) compiles, and when: preloaded into the game or the bare
 * app, it writes a line per module libLLVM is asked to make ("ms tid create NAME": fs<N>_variant<K>
 * is a fragment shader of GL program N, draw_llvm_vs_variant<K> a vertex shader, setup_variant_<K>
 * a triangle set-up) and per function fetched from it ("ms tid jit MODULE FUNCTION ms", the fetch
 * being where the machine code is made), with the monotonic clock in ms, the clock the programs'
 * start-up marks (VORLIX_BENCH_MARKS) use. To the file named by LPSHIM_OUT, else stderr.
 *
 *   cc -O2 -shared -fPIC -o llvm_compiles.so bench/startup-shim/llvm_compiles.c -ldl -lpthread
 *   MESA_SHADER_CACHE_DISABLE=true LD_PRELOAD=$PWD/llvm_compiles.so LPSHIM_OUT=lp.txt bench/out/game/Vorlix
 */
#define _GNU_SOURCE
#include <dlfcn.h>
#include <stdio.h>
#include <stdlib.h>
#include <time.h>
#include <unistd.h>
#include <sys/syscall.h>
#include <pthread.h>
typedef void *P;
static double now_ms(void){struct timespec t;clock_gettime(CLOCK_MONOTONIC,&t);return t.tv_sec*1e3+t.tv_nsec/1e6;}
static FILE *out(void){static FILE*f; if(!f){const char*p=getenv("LPSHIM_OUT"); f=p?fopen(p,"w"):stderr; setvbuf(f,NULL,_IOLBF,0);} return f;}
static pthread_mutex_t mu=PTHREAD_MUTEX_INITIALIZER;
P LLVMModuleCreateWithNameInContext(const char*name,P ctx){
  static P(*real)(const char*,P); if(!real) real=dlsym(RTLD_NEXT,"LLVMModuleCreateWithNameInContext");
  pthread_mutex_lock(&mu); fprintf(out(),"%.3f %ld create %s\n",now_ms(),syscall(SYS_gettid),name); pthread_mutex_unlock(&mu);
  return real(name,ctx);
}
P LLVMGetPointerToGlobal(P ee,P g){
  static P(*real)(P,P); if(!real) real=dlsym(RTLD_NEXT,"LLVMGetPointerToGlobal");
  static const char*(*vname)(P,size_t*); if(!vname) vname=dlsym(RTLD_DEFAULT,"LLVMGetValueName2");
  static P(*parent)(P); if(!parent) parent=dlsym(RTLD_DEFAULT,"LLVMGetGlobalParent");
  static const char*(*ident)(P,size_t*); if(!ident) ident=dlsym(RTLD_DEFAULT,"LLVMGetModuleIdentifier");
  double t=now_ms(); P r=real(ee,g); double e=now_ms(); size_t n,m;
  pthread_mutex_lock(&mu); fprintf(out(),"%.3f %ld jit %s %s %.3f\n",t,syscall(SYS_gettid),ident(parent(g),&m),vname(g,&n),e-t); pthread_mutex_unlock(&mu);
  return r;
}
