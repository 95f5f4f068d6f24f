/* Native entry points of the script binding's calls into C#.
 *
 * A C function of the binding runs managed code, and managed frames must never be crossed by
 * the long jump that raises a Lua error. So the managed entry never raises: a failure returns
 * two values, the error token and the message. These small native closures call the managed
 * entry and, when it failed, raise the message from here, after the managed frame has returned,
 * with the caller's position in front as error(message, 2) would put it.
 *
 *   call:     upvalues 1 member id, 2 runtime id, 3 the managed entry (light userdata)
 *   index:    (object, key); upvalues 1 type id, 2 runtime id, 3 the managed getter,
 *             4 the method table, 5 the getter ids by name. A method is returned from the
 *             table; anything else goes to the getter as (object, id or nil, key).
 *   newindex: (object, key, value); upvalues as index with 5 the setter ids; the setter gets
 *             (object, id or nil, key, value).
 *
 * The Lua API comes as function pointers from the library the runtime loaded, so this file
 * needs no Lua header and links against nothing.
 */
#include <stddef.h>

typedef struct lua_State lua_State;
typedef int (*lua_CFunction)(lua_State *L);
typedef long long lua_Integer;

#define LUA_REGISTRYINDEX (-1000000 - 1000)
#define lua_upvalueindex(i) (LUA_REGISTRYINDEX - (i))
#define LUA_TNIL 0
#define LUA_TLIGHTUSERDATA 2

typedef struct {
  void *(*touserdata)(lua_State *L, int idx);
  int (*type)(lua_State *L, int idx);
  void (*pushvalue)(lua_State *L, int idx);
  int (*rawget)(lua_State *L, int idx);
  void (*settop)(lua_State *L, int idx);
  void (*rotate)(lua_State *L, int idx, int n);
  void (*concat)(lua_State *L, int n);
  int (*error)(lua_State *L);
  void (*where)(lua_State *L, int level);
  void *error_token;
} shim_api;

static shim_api api;

void shim_init(const shim_api *a) { api = *a; }

static int finish(lua_State *L, int n) {
  if (n == 2 && api.type(L, -2) == LUA_TLIGHTUSERDATA && api.touserdata(L, -2) == api.error_token) {
    api.where(L, 1);          /* token, message, where */
    api.rotate(L, -2, 1);     /* token, where, message */
    api.concat(L, 2);
    return api.error(L);
  }
  return n;
}

static int shim_call(lua_State *L) {
  lua_CFunction f = (lua_CFunction)api.touserdata(L, lua_upvalueindex(3));
  return finish(L, f(L));
}

static int shim_index(lua_State *L) {
  api.pushvalue(L, 2);
  if (api.rawget(L, lua_upvalueindex(4)) != LUA_TNIL) return 1;
  api.settop(L, 2);
  api.pushvalue(L, 2);
  api.rawget(L, lua_upvalueindex(5));   /* object, key, id */
  api.rotate(L, 2, 1);                   /* object, id, key */
  lua_CFunction f = (lua_CFunction)api.touserdata(L, lua_upvalueindex(3));
  return finish(L, f(L));
}

static int shim_newindex(lua_State *L) {
  api.settop(L, 3);
  api.pushvalue(L, 2);
  api.rawget(L, lua_upvalueindex(5));   /* object, key, value, id */
  api.rotate(L, 2, 1);                   /* object, id, key, value */
  lua_CFunction f = (lua_CFunction)api.touserdata(L, lua_upvalueindex(3));
  return finish(L, f(L));
}

lua_CFunction shim_call_fn(void) { return shim_call; }
lua_CFunction shim_index_fn(void) { return shim_index; }
lua_CFunction shim_newindex_fn(void) { return shim_newindex; }
